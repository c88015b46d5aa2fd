using System.Globalization;

namespace Engine.Audio.Synthesis;

/// <summary>
/// Reads the note text of a track: tokens separated by spaces, each <c>pitch[:beats][@velocity]</c> where pitch is a
/// note name ("C4", "F#3", "Bb5"), a chord ("C4+E4+G4"), "x" (a hit, for noise) or "-" (a rest). "|" separates bars and
/// is ignored. Beats default to the track's step; the gate shortens each held note to a fraction of its beats.
/// </summary>
public static class NoteSequence
{
    /// <summary>Frequency a hit "x" plays at (noise ignores it).</summary>
    public const float HitFrequency = 440f;

    /// <summary>Parses <paramref name="text"/>; throws <see cref="FormatException"/> naming the bad token.</summary>
    public static IReadOnlyList<NoteEvent> Parse(string text, float secondsPerBeat, float defaultBeats, float gate, int repeat, float transpose, out float totalSeconds)
    {
        var notes = new List<NoteEvent>();
        var tokens = text.Split((char[])[' ', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
        float beat = 0f;
        var pass = new List<NoteEvent>();
        foreach (var token in tokens)
        {
            if (token == "|") continue;
            var (pitches, beats, velocity) = ParseToken(token, defaultBeats);
            foreach (float midi in pitches)
                pass.Add(new NoteEvent(beat * secondsPerBeat, beats * gate * secondsPerBeat, MidiToFrequency(midi + transpose), velocity));
            beat += beats;
        }
        float passSeconds = beat * secondsPerBeat;
        for (int r = 0; r < Math.Max(1, repeat); r++)
            foreach (var note in pass)
                notes.Add(note with { start = note.start + r * passSeconds });
        totalSeconds = passSeconds * Math.Max(1, repeat);
        return notes;
    }

    /// <summary>MIDI note number of a note name such as "A4" (69) or "C#3"; throws <see cref="FormatException"/>.</summary>
    public static int NoteNumber(string name)
    {
        if (name.Length < 2) throw new FormatException($"\"{name}\" is not a note name (expected a letter A-G, an optional # or b, and an octave, such as C4)");
        int semitone = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new FormatException($"\"{name}\" is not a note name (expected a letter A-G first)"),
        };
        int index = 1;
        if (name[index] == '#') { semitone++; index++; }
        else if (name[index] == 'b') { semitone--; index++; }
        if (!int.TryParse(name.AsSpan(index), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int octave) || octave < -1 || octave > 9)
            throw new FormatException($"\"{name}\" is not a note name (expected an octave from -1 to 9 after the letter)");
        return (octave + 1) * 12 + semitone;
    }

    public static float MidiToFrequency(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    private static (float[] pitches, float beats, float velocity) ParseToken(string token, float defaultBeats)
    {
        string body = token;
        float velocity = 1f;
        int at = body.IndexOf('@');
        if (at >= 0)
        {
            velocity = ParseNumber(body[(at + 1)..], token, "a velocity from 0 to 1");
            if (velocity < 0f || velocity > 1f) throw new FormatException($"in \"{token}\": expected a velocity from 0 to 1");
            body = body[..at];
        }
        float beats = defaultBeats;
        int colon = body.IndexOf(':');
        if (colon >= 0)
        {
            beats = ParseNumber(body[(colon + 1)..], token, "a positive number of beats");
            if (beats <= 0f) throw new FormatException($"in \"{token}\": expected a positive number of beats");
            body = body[..colon];
        }
        if (body == "-") return ([], beats, velocity);
        if (body is "x" or "X") return ([69f], beats, velocity);
        var names = body.Split('+');
        var pitches = new float[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            try { pitches[i] = NoteNumber(names[i]); }
            catch (FormatException e) { throw new FormatException($"in \"{token}\": {e.Message}"); }
        }
        return (pitches, beats, velocity);
    }

    private static float ParseNumber(string text, string token, string expected)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value))
            throw new FormatException($"in \"{token}\": expected {expected}, found \"{text}\"");
        return value;
    }
}
