namespace Engine.Splines;

/// <summary>One of a knot's two handles.</summary>
public enum BezierTangent
{
    In,
    Out,
}
