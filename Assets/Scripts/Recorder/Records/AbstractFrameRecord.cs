using System.Numerics;
using Engine;
using Engine.Scenes;

namespace Game.Recorder;

/// <summary>A node's world pose at one moment of the run.</summary>
public abstract class AbstractFrameRecord : IRecord
{
    public Vector3 position;
    public Quaternion rotation;

    protected AbstractFrameRecord(float time, Node node) => CapturePose(time, node);

    /// <summary>A blank record, for a pool to fill later.</summary>
    protected AbstractFrameRecord()
    {
    }

    public float time { get; set; }

    /// <summary>Copies the node's world pose now and stamps it with <paramref name="time"/>.</summary>
    public void CapturePose(float time, Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        position = node.position;
        rotation = node.rotation;
        this.time = time;
    }

    /// <summary>
    /// Same place and same turn within the game's tolerances; a rotation and its negated quaternion count as
    /// different, so a still node whose quaternion flips sign is sampled again.
    /// </summary>
    public virtual bool AreEqualsIgnoreTime(IRecord other) =>
        other is AbstractFrameRecord frame && MathUtil.Approximately(position, frame.position) && MathUtil.Approximately(rotation, frame.rotation);
}
