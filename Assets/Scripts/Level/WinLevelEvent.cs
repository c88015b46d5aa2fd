using Game.Common;

namespace Game.Level;

/// <summary>The ball reached the end of the level; <see cref="levelMedal"/> is the run's medal.</summary>
public sealed class WinLevelEvent
{
    public readonly LevelMedal levelMedal;

    public WinLevelEvent(LevelMedal levelMedal) => this.levelMedal = levelMedal;
}
