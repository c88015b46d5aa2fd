namespace Engine.Audio.Project;

/// <summary>One sound of an event, played from the event's start, with its own level, tuning, position and condition.</summary>
public sealed class LayerDefinition
{
    public required string sound { get; init; }
    public float volume { get; init; } = 1f;
    /// <summary>Semitones.</summary>
    public float pitch { get; init; }
    /// <summary>Playback rate factor (changes pitch and length, negative plays backwards).</summary>
    public float speed { get; init; } = 1f;
    /// <summary>-1 left .. 1 right.</summary>
    public float pan { get; init; }
    /// <summary>Low-pass cutoff in Hz; infinity for none.</summary>
    public float cutoff { get; init; } = float.PositiveInfinity;
    /// <summary>Seconds to fade in or out when the condition changes.</summary>
    public float crossfade { get; init; } = 0.5f;
    public LayerCondition? condition { get; init; }
    public IReadOnlyList<ModulationDefinition> modulations { get; init; } = [];
}
