namespace Engine.Audio.Synthesis;

/// <summary>
/// One voice of a sound: an oscillator shape played for each of its notes through an envelope, with optional
/// pitch glide, vibrato and filter, mixed into the sound at a gain and a stereo position.
/// </summary>
public sealed class TrackDefinition
{
    public Waveform wave { get; init; } = Waveform.Sine;
    public float gain { get; init; } = 1f;
    /// <summary>-1 left .. 1 right (stereo sounds only).</summary>
    public float pan { get; init; }
    /// <summary>Fine tuning in cents.</summary>
    public float detune { get; init; }
    public float pulseWidth { get; init; } = 0.5f;
    /// <summary>Seconds from the sound's start to the track's start.</summary>
    public float start { get; init; }
    public EnvelopeDefinition envelope { get; init; } = EnvelopeDefinition.Default;
    public SweepDefinition? sweep { get; init; }
    public VibratoDefinition? vibrato { get; init; }
    public FilterDefinition? filter { get; init; }
    /// <summary>Notes, times relative to the track's start.</summary>
    public IReadOnlyList<NoteEvent> notes { get; init; } = [];
    /// <summary>Length of the written sequence (trailing rests included), seconds; 0 for a single note.</summary>
    public float sequenceLength { get; init; }

    /// <summary>Seconds from the sound's start until the last note has faded out.</summary>
    public float End()
    {
        float end = start + sequenceLength;
        foreach (var note in notes)
            end = MathF.Max(end, start + note.start + envelope.Length(note.length));
        return end;
    }
}
