using System.Numerics;
using Engine;
using Engine.Scenes;

namespace Game.Recorder;

/// <summary>A portal trail's pose, with the turn and the active flag of its particle node.</summary>
public sealed class PortalTrailFxFrameRecord : AbstractFrameRecord
{
    public Quaternion particleRotation;
    public bool particleIsActive;

    /// <summary>A blank record, for a pool to fill later.</summary>
    public PortalTrailFxFrameRecord()
    {
    }

    public PortalTrailFxFrameRecord(float time, Node node, Quaternion particleRotation, bool particleIsActive) : base(time, node)
    {
        this.particleRotation = particleRotation;
        this.particleIsActive = particleIsActive;
    }

    public override bool AreEqualsIgnoreTime(IRecord other) =>
        base.AreEqualsIgnoreTime(other)
        && other is PortalTrailFxFrameRecord trail
        && MathUtil.Approximately(particleRotation, trail.particleRotation)
        && particleIsActive == trail.particleIsActive;
}
