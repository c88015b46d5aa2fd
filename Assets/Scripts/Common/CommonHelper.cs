namespace Game.Common;

public static class CommonHelper
{
    /// <summary>Selects the demo edition; false in the full game. Read-only rather than const so both branches compile without unreachable-code noise.</summary>
    public static readonly bool isDemo = false;
}
