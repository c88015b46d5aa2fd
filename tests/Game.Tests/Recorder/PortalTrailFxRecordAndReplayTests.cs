/*
 * Records a moving trail whose particle node turns and switches on and off, then checks that the
 * replay restores all three frame by frame.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Game.Level;
using Game.Recorder;

namespace Game.Tests.Recorder;

public class PortalTrailFxRecordAndReplayTests
{
    [Fact]
    public void A_trail_is_recorded_with_the_turn_and_active_flag_of_its_particle_node_and_replayed()
    {
        using var r = RecorderHost.Boot();
        var trail = r.Add<PortalTrailFxRecordAndReplay>("Trail");
        // The particle system sits two levels below the trail, so looking at direct children would
        // miss it. It is in place before the first frame, when the component starts.
        var particleNode = r.Host.Runtime.scenes.CreateNode("Sparks", parent: r.Host.Runtime.scenes.CreateNode("Holder", parent: trail.node));
        particleNode.AddComponent<ParticleSystem>();
        r.RunFrames(1);

        r.Enter(LevelState.State.BallMoving);
        for (int i = 1; i <= 5; i++)
        {
            trail.node.position = new Vector3(0, i, 0);
            particleNode.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * 0.2f);
            // Active on odd frames and inactive on even ones, so two replay frames must leave it
            // off and a third must turn it on again.
            particleNode.SetActive(i % 2 == 1);
            r.RunFrames(1);
        }
        r.Enter(LevelState.State.Replay);
        Assert.Equal([true, false, true, false, true], trail.records.Take(5).Select(x => x.particleIsActive));

        r.RunFrames(2);
        Assert.Equal(new Vector3(0, 2, 0), trail.node.position);
        Assert.False(particleNode.activeSelf);
        Assert.True(Engine.MathUtil.Approximately(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.4f), particleNode.rotation));
        r.RunFrames(1);
        Assert.True(particleNode.activeSelf);
    }
}
