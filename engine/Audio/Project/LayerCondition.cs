namespace Engine.Audio.Project;

/// <summary>
/// When a layer is heard: while <c>parameter</c> has one of <c>labels</c>, or lies in [<c>minimum</c>, <c>maximum</c>].
/// A layer whose condition turns false fades out over the layer's cross-fade time, and back in when it turns true.
/// </summary>
public sealed class LayerCondition
{
    public required string parameter { get; init; }
    public IReadOnlyList<string> labels { get; init; } = [];
    public float minimum { get; init; } = float.NegativeInfinity;
    public float maximum { get; init; } = float.PositiveInfinity;
}
