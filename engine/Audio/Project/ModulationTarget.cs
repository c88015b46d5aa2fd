namespace Engine.Audio.Project;

/// <summary>What a parameter curve drives.</summary>
public enum ModulationTarget
{
    /// <summary>Gain factor (1 unchanged).</summary>
    Volume,
    /// <summary>Semitones added to the pitch.</summary>
    Pitch,
    /// <summary>Playback rate factor; negative plays backwards.</summary>
    Speed,
    /// <summary>Low-pass cutoff in Hz.</summary>
    Cutoff,
}
