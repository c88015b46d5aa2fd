/*
 * Tells listeners that the level HUD has been reset, and which `LevelUi` sent it.
 */
using Kestrelworks.Common;

namespace Game.Ui.Level;

public sealed class LevelUiEvent : EnumEvent<LevelUiEvent.Type>
{
    public enum Type
    {
        Ready = 0,
    }

    public readonly LevelUi sender;

    public LevelUiEvent(LevelUi sender, Type type) : base(type) => this.sender = sender;
}
