namespace Engine.Splines;

/// <summary>What a follower does when it reaches the end of its curve.</summary>
public enum SplineLoopMode
{
    /// <summary>Stops at the end.</summary>
    Once,

    /// <summary>Starts again from the beginning, for ever.</summary>
    Loop,
}
