using System.Numerics;
using Engine.Scenes;

namespace Engine.Splines;

/// <summary>
/// Holds one curve on a node. The knots are in the node's local space; the evaluations here give world space
/// through the node's transform. Distances are the curve's own, so they are world distances only on an unscaled node.
/// </summary>
public sealed class SplineContainer : Component
{
    private Spline _spline = new();

    [SceneData] public Spline spline
    {
        get => _spline;
        set => _spline = value ?? throw new ArgumentNullException(nameof(value));
    }

    public void Evaluate(float t, out Vector3 position, out Vector3 tangent, out Vector3 up)
    {
        _spline.Evaluate(t, out position, out tangent, out up);
        ToWorld(ref position, ref tangent, ref up);
    }

    public void EvaluateAtDistance(float distance, out Vector3 position, out Vector3 tangent, out Vector3 up)
    {
        _spline.EvaluateAtDistance(distance, out position, out tangent, out up);
        ToWorld(ref position, ref tangent, ref up);
    }

    public Vector3 EvaluatePosition(float t) => node.TransformPoint(_spline.EvaluatePosition(t));

    public Vector3 EvaluatePositionAtDistance(float distance) => node.TransformPoint(_spline.EvaluatePositionAtDistance(distance));

    /// <summary>The world tangent, scaled by the node like any vector of its space.</summary>
    public Vector3 EvaluateTangent(float t) => Vector3.TransformNormal(_spline.EvaluateTangent(t), node.localToWorldMatrix);

    public Vector3 EvaluateUpVector(float t) => node.TransformDirection(_spline.EvaluateUpVector(t));

    private void ToWorld(ref Vector3 position, ref Vector3 tangent, ref Vector3 up)
    {
        var matrix = node.localToWorldMatrix;
        position = Vector3.Transform(position, matrix);
        tangent = Vector3.TransformNormal(tangent, matrix);
        up = node.TransformDirection(up);
    }
}
