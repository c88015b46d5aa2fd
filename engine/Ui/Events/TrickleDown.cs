namespace Engine.Ui;

/// <summary>Whether a callback runs on the way down to the target (before it) or at the target and on the way up.</summary>
public enum TrickleDown
{
    NoTrickleDown,
    TrickleDown,
}
