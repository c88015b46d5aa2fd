using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;

namespace Game.Recorder;

/// <summary>The ball's pose, whether it shows, and its speed, which the rolling sound follows in a replay.</summary>
public sealed class BallFrameRecord : AbstractFrameRecord
{
    public bool meshRendererEnabled;

    /// <summary>Length of the body's linear velocity, world units per second.</summary>
    public float velocityMagnitude;

    /// <summary>A blank record, for a pool to fill later.</summary>
    public BallFrameRecord()
    {
    }

    public BallFrameRecord(float time, Node node, Rigidbody rigidbody, MeshRenderer meshRenderer)
        : this(time, node, Require(rigidbody).velocity.Length(), Require(meshRenderer).enabled)
    {
    }

    public BallFrameRecord(float time, Node node, float velocityMagnitude, bool meshRendererEnabled) : base(time, node)
    {
        this.velocityMagnitude = velocityMagnitude;
        this.meshRendererEnabled = meshRendererEnabled;
    }

    public override bool AreEqualsIgnoreTime(IRecord other) =>
        base.AreEqualsIgnoreTime(other)
        && other is BallFrameRecord ball
        && meshRendererEnabled == ball.meshRendererEnabled
        && MathUtil.Approximately(velocityMagnitude, ball.velocityMagnitude);

    private static T Require<T>(T value) where T : class => value ?? throw new ArgumentNullException(nameof(value));
}
