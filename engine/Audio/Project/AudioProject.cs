using Engine.Audio.Synthesis;

namespace Engine.Audio.Project;

/// <summary>The whole audio project: buses, banks, parameters, sounds and events, as read from its file.</summary>
public sealed class AudioProject
{
    public const string MasterBusPath = "bus:/";
    public const string EventPrefix = "event:/";

    /// <summary>Where it was read from, for messages.</summary>
    public string source { get; init; } = "(memory)";
    /// <summary>Rate the sounds are rendered at.</summary>
    public int sampleRate { get; init; } = 48000;
    /// <summary>Event instances that may exist at once.</summary>
    public int maxInstances { get; init; } = 64;
    public IReadOnlyList<BusDefinition> buses { get; init; } = [];
    public IReadOnlyList<BankDefinition> banks { get; init; } = [];
    public IReadOnlyList<ParameterDefinition> parameters { get; init; } = [];
    public IReadOnlyList<SoundDefinition> sounds { get; init; } = [];
    public IReadOnlyList<EventDefinition> events { get; init; } = [];
    /// <summary>The master bus's limiter; without one the mix is only kept within full scale.</summary>
    public LimiterDefinition? limiter { get; init; }

    public EventDefinition? FindEvent(string path)
    {
        foreach (var definition in events)
            if (string.Equals(definition.path, path, StringComparison.Ordinal)) return definition;
        return null;
    }

    public SoundDefinition? FindSound(string name)
    {
        foreach (var sound in sounds)
            if (string.Equals(sound.name, name, StringComparison.Ordinal)) return sound;
        return null;
    }
}
