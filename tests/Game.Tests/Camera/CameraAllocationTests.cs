using System.Numerics;
using Engine.Input;

namespace Game.Tests.Camera;

public class CameraAllocationTests
{
    [Fact]
    public void A_zoomed_camera_at_rest_and_one_being_panned_allocate_nothing_per_frame()
    {
        using var rig = LevelCameraFixture.Load();
        rig.ZoomAllTheWayIn();
        rig.Pointer.InjectPointerMove(new Vector2(300, 300));
        rig.Host.RunFrames(10);

        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.Host.RunFrames(60);
        long atRest = GC.GetAllocatedBytesForCurrentThread() - before;

        // The drag's start fires a signal (a new record, as every signal); its steps must not allocate.
        rig.Pointer.InjectButton(MouseButton.Middle, true);
        rig.Host.RunFrames(3);
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i <= 30; i++)
        {
            rig.Pointer.InjectPointerMove(new Vector2(300 + i * 4, 300 - i));
            rig.Host.RunFrames(1);
        }
        long panning = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, atRest);
        Assert.Equal(0, panning);
        Assert.NotEqual(new Vector3(0, 0, -10), rig.Position);
    }
}
