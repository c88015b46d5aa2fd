using Engine;
using Engine.Scenes;

namespace Game.Recorder;

/// <summary>The ball's pose, whether it shows, and its speed, which the rolling sound follows in a replay.</summary>
public sealed class BallFrameRecord : AbstractFrameRecord
{
    public bool meshRendererEnabled;

    /// <summary>Length of the body's linear velocity, world units per second.</summary>
    public float velocityMagnitude;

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
}
