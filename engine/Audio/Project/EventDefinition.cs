namespace Engine.Audio.Project;

/// <summary>An event of the audio project as the file describes it.</summary>
public sealed class EventDefinition
{
    /// <summary>Fade-in of a looping event that sets none: enough to start without a click.</summary>
    public const float LoopFadeIn = 0.05f;

    /// <summary>"event:/..." path.</summary>
    public required string path { get; init; }
    public required string bank { get; init; }
    public string bus { get; init; } = "bus:/";
    /// <summary>Layers loop and the event plays until stopped.</summary>
    public bool loop { get; init; }
    public float volume { get; init; } = 1f;
    /// <summary>Seconds each new start fades in over (loops open softly, not mid-signal).</summary>
    public float fadeIn { get; init; }
    /// <summary>Seconds of fade when stopped with fade-out allowed.</summary>
    public float fadeOut { get; init; } = 0.08f;
    /// <summary>Instances of this event that may play at once; starting one more stops the oldest. 0: no limit.</summary>
    public int maxInstances { get; init; }
    public IReadOnlyList<ParameterDefinition> parameters { get; init; } = [];
    public IReadOnlyList<LayerDefinition> layers { get; init; } = [];
    /// <summary>Curves applied to every layer.</summary>
    public IReadOnlyList<ModulationDefinition> modulations { get; init; } = [];
    /// <summary>Events this one stops (with fade-out) when it starts.</summary>
    public IReadOnlyList<string> stopsEvents { get; init; } = [];

    public ParameterDefinition? FindParameter(string name)
    {
        foreach (var parameter in parameters)
            if (string.Equals(parameter.name, name, StringComparison.Ordinal)) return parameter;
        return null;
    }
}
