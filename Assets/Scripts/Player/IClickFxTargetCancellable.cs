namespace Game.Player;

/// <summary>An object on which a tap should show no effect and fire no signal at times (a ball already on its way).</summary>
public interface IClickFxTargetCancellable
{
    bool CancelClick();
}
