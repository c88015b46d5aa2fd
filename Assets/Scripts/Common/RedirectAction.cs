namespace Game.Common;

/// <summary>A destination a menu asks for the next transition.</summary>
public enum RedirectAction
{
    None = 0,
    ChooseLevel = 1,
    Home = 2,
    Credits = 3,
}
