using Game.Level;

namespace Game.Installers;

/// <summary>A level scene's bindings are resolved: its state and score, handed to the common services.</summary>
public sealed class LevelDependenciesChangedEvent
{
    public readonly LevelScore levelScore;
    public readonly LevelState levelState;

    public LevelDependenciesChangedEvent(LevelScore levelScore, LevelState levelState)
    {
        this.levelScore = levelScore;
        this.levelState = levelState;
    }
}
