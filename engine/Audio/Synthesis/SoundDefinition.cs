namespace Engine.Audio.Synthesis;

/// <summary>
/// A sound of the audio project, described as synthesizer data and rendered to PCM when its bank loads.
/// </summary>
public sealed class SoundDefinition
{
    public required string name { get; init; }
    /// <summary>Beats per minute of the note sequences (already applied to the notes' times).</summary>
    public float tempo { get; init; } = 120f;
    /// <summary>Length in seconds; when null it is the end of the last note plus the effects' tails.</summary>
    public float? duration { get; init; }
    /// <summary>Rendered for seamless looping: whatever rings past the end is folded back onto the start.</summary>
    public bool loop { get; init; }
    /// <summary>A loop keeps its first pass as heard from a start, without what rings over from the end; false for a
    /// loop no one hears from its start (a layer that joins later), to save the memory.</summary>
    public bool opening { get; init; } = true;
    /// <summary>A loop rendered only when a playing layer may let it be heard, and let go again once none has for a
    /// while, instead of at bank load for the whole run: long music layers of which one soundtrack at a time plays.</summary>
    public bool onDemand { get; init; }
    public bool stereo { get; init; }
    /// <summary>Rate this sound is rendered at, when not the project's (soft music needs less than effects).</summary>
    public int? sampleRate { get; init; }
    public float gain { get; init; } = 1f;
    /// <summary>When set, the rendered peak is scaled to this level (after <see cref="gain"/> is ignored).</summary>
    public float? normalize { get; init; }
    public uint seed { get; init; }
    /// <summary>Low-pass (Hz, fourth order) over the whole sound after its effects: keeps noise from hissing.</summary>
    public float? lowpass { get; init; }
    public EchoDefinition? echo { get; init; }
    public ReverbDefinition? reverb { get; init; }
    public IReadOnlyList<TrackDefinition> tracks { get; init; } = [];

    /// <summary>Seconds of sound kept in the buffer (the loop length for a looping sound).</summary>
    public float Length()
    {
        if (duration is float d) return d;
        float end = 0f;
        foreach (var track in tracks)
            end = MathF.Max(end, loop ? track.start + track.sequenceLength : track.End());
        if (loop) return end > 0f ? end : 1f;
        return end + TailLength();
    }

    /// <summary>Seconds the effects keep ringing after the dry sound has ended.</summary>
    public float TailLength()
    {
        float tail = 0f;
        if (echo is { } e && e.feedback > 0f && e.mix > 0f)
        {
            // repeats until they fall below -60 dB, kept within reason
            float repeats = MathF.Log(0.001f) / MathF.Log(MathF.Min(e.feedback, 0.95f));
            tail = MathF.Min(e.time * (repeats + 1f), 4f);
        }
        if (reverb is { } r && r.mix > 0f) tail = MathF.Max(tail, Reverb.DecaySeconds(r.size));
        return tail;
    }
}
