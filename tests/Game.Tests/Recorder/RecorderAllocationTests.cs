using System.Numerics;
using Game.Level;
using Game.Recorder;
using Engine.Core;

namespace Game.Tests.Recorder;

public class RecorderAllocationTests
{
    private static long AllocatedOver(RecorderHost r, int frames) => AllocationMeter.BytesAllocatedBy(() => r.RunFrames(frames));

    [Fact]
    public void Recording_still_nodes_and_replaying_allocate_nothing_per_frame()
    {
        using var r = RecorderHost.Boot();
        var blocks = new List<ObjectRecordAndReplay>();
        for (int i = 0; i < 8; i++) blocks.Add(r.Add<ObjectRecordAndReplay>("Block" + i));
        r.RunFrames(1);
        // The menu's own frames allocate nothing either, so any byte below is the recorder's.
        r.RunFrames(120);
        long menu = AllocatedOver(r, 120);

        r.Enter(LevelState.State.BallMoving);
        for (int i = 0; i < 30; i++)
        {
            foreach (var b in blocks) b.node.position += new Vector3(0.1f, 0, 0);
            r.RunFrames(1);
        }
        // Still from here on: the stretch costs no new record once it has its three samples.
        r.RunFrames(120);
        long recording = AllocatedOver(r, 120);

        r.Enter(LevelState.State.Replay);
        // The state change also reaches the HUD and the sounds; let their reactions settle.
        r.RunFrames(120);
        long replaying = AllocatedOver(r, 120);

        Assert.Equal(0, menu);
        Assert.Equal(0, recording);
        Assert.Equal(0, replaying);
    }
}
