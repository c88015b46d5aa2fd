namespace Engine.Audio.Output;

/// <summary>
/// One entry of what the game asked the audio engine to play: an event started, stopped or ended, when (seconds of
/// output time) and with which parameter values at that moment.
/// </summary>
public readonly record struct SoundEventRecord(SoundEventRecordKind kind, string eventPath, double time, IReadOnlyList<AudioParameterValue> parameters, AudioStopMode stopMode)
{
    /// <summary>The value of the parameter <paramref name="name"/>, or null when the event has none.</summary>
    public float? Parameter(string name)
    {
        foreach (var parameter in parameters)
            if (parameter.name == name) return parameter.value;
        return null;
    }

    /// <summary>The label of the labelled parameter <paramref name="name"/>, or null.</summary>
    public string? Label(string name)
    {
        foreach (var parameter in parameters)
            if (parameter.name == name) return parameter.label;
        return null;
    }

    public override string ToString()
    {
        var values = new List<string>(parameters.Count);
        foreach (var p in parameters) values.Add(p.label is null ? $"{p.name}={p.value}" : $"{p.name}={p.label}");
        return $"{time:0.000} {kind} {eventPath}" + (values.Count > 0 ? $" ({string.Join(", ", values)})" : "");
    }
}
