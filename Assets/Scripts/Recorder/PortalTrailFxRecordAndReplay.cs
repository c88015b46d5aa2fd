using Engine.Rendering;
using Kestrelworks.Common;

namespace Game.Recorder;

/// <summary>
/// Records a portal trail effect: its pose, and the turn and active flag of its particle node, found once among the
/// node's descendants.
/// </summary>
public sealed class PortalTrailFxRecordAndReplay : AbstractRecordAndReplay<PortalTrailFxFrameRecord>
{
    private ParticleSystem? _trailParticle;

    // A trail records only while it flies: four seconds of flight each.
    protected override int recordsReserved => 4 * 60;

    private Engine.Scenes.Node Particle =>
        (this.InitComponentPropertyFromChildren(ref _trailParticle, includeInactive: true)
            ?? throw new InvalidOperationException($"The portal trail {node.GetPath()} has no particle system below it")).node;

    protected override PortalTrailFxFrameRecord CreateFrameRecord(float time)
    {
        var particle = Particle;
        return new PortalTrailFxFrameRecord(time, node, particle.rotation, particle.activeSelf);
    }

    protected override bool RecaptureFrameRecord(PortalTrailFxFrameRecord record, float time)
    {
        var particle = Particle;
        record.CapturePose(time, node);
        record.particleRotation = particle.rotation;
        record.particleIsActive = particle.activeSelf;
        return true;
    }

    protected override void Restore(PortalTrailFxFrameRecord record)
    {
        node.SetPositionAndRotation(record.position, record.rotation);
        var particle = Particle;
        particle.rotation = record.particleRotation;
        particle.SetActive(record.particleIsActive);
    }
}
