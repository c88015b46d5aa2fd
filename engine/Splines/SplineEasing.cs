namespace Engine.Splines;

/// <summary>How a follower's progress along its curve is spread over its duration (quadratic ramps).</summary>
public enum SplineEasing
{
    Linear,
    EaseIn,
    EaseOut,
    EaseInOut,
}
