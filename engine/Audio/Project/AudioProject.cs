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
        // by index: a look-up on play, and the list's enumerator through its interface is an allocation
        for (int i = 0; i < events.Count; i++)
            if (string.Equals(events[i].path, path, StringComparison.Ordinal)) return events[i];
        return null;
    }

    public SoundDefinition? FindSound(string name)
    {
        for (int i = 0; i < sounds.Count; i++)
            if (string.Equals(sounds[i].name, name, StringComparison.Ordinal)) return sounds[i];
        return null;
    }
}
