namespace Engine.Core;

/// <summary>Source of frame time: the real clock for the window, the virtual clock for headless runs.</summary>
public interface IClock
{
    /// <summary>Seconds since the clock started. Called once per frame by the loop.</summary>
    double Advance();
}
