using Kestrelworks.Common;

namespace Game.Level;

/// <summary>The level state machine entered the state <see cref="EnumEvent{T}.type"/>.</summary>
public sealed class LevelStateEvent : EnumEvent<LevelState.State>
{
    public readonly LevelState? sender;

    public LevelStateEvent(LevelState? sender, LevelState.State type) : base(type) => this.sender = sender;
}
