using System.Numerics;
using Engine.Input;
using Engine.Core;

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

        long atRest = AllocationMeter.BytesAllocatedBy(() => rig.Host.RunFrames(60));

        // The drag's start fires a signal (a new record, as every signal); its steps must not allocate.
        rig.Pointer.InjectButton(MouseButton.Middle, true);
        rig.Host.RunFrames(3);
        void Pan(int from)
        {
            for (int i = from; i < from + 30; i++)
            {
                rig.Pointer.InjectPointerMove(new Vector2(300 + i * 4, 300 - i));
                rig.Host.RunFrames(1);
            }
        }
        // a first stretch of the drag, so that the measured one is no first time for any path
        Pan(1);
        long panning = AllocationMeter.BytesAllocatedBy(() => Pan(31));

        Assert.Equal(0, atRest);
        Assert.Equal(0, panning);
        Assert.NotEqual(new Vector3(0, 0, -10), rig.Position);
    }
}
