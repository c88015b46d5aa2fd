namespace Game.Player;

/// <summary>An object that tells the tap effect whether a tap on it acts now.</summary>
public interface IClickFxTarget
{
    bool CanInteract();
}
