/*
 * Measures that a running course allocates no managed memory per frame while boosters, a bumper,
 * and force and freeze volumes are all present. A ball is pushed into a long wind volume, the
 * course runs on for a while, and only then are 120 frames run under the allocation meter. The
 * result counts only if the ball is still in the wind at the end, so that is asserted before the
 * byte count.
 */
using System.Numerics;
using Engine.Core;
using Game.Booster;
using Game.Level;
using static Game.Tests.Boosters.BoosterCourse;

namespace Game.Tests.Boosters;

public class VolumeAllocationTests
{
    [Fact]
    public void The_shipped_elements_with_their_cues_and_a_ball_held_in_a_wind_column_allocate_nothing_per_frame()
    {
        // Every template with its gliding arrows and particles, and a ball floating inside a column that pushes it sideways.
        using var course = Of(LevelNodes, BallAt(new Vector3(-30.5f, 0, 10)),
            Volume("Wind", "Game.Booster.BallBoosterForceConstraint", new Vector3(0, 0, 10), "\"_force\": 1, \"newDirection\": [1, 0, 0]", size: new Vector3(60, 1, 1)),
            """{ "template": "Prefabs/Course/BoosterAdd", "name": "Add", "position": [-3, 0, 0] }""",
            """{ "template": "Prefabs/Course/BoosterMultiply", "name": "Multiply", "position": [-2, 0, 0] }""",
            """{ "template": "Prefabs/Course/BoosterReplace", "name": "Replace", "position": [-1, 0, 0] }""",
            """{ "template": "Prefabs/Course/BoosterSubtract", "name": "Subtract", "position": [0, 0, 0] }""",
            """{ "template": "Prefabs/Course/Bumper", "name": "Bumper", "position": [2, 0, 0] }""",
            """{ "template": "Prefabs/Course/ForceVolume", "name": "Column", "position": [4, 0, 0] }""",
            """{ "template": "Prefabs/Course/FreezeVolume", "name": "Ice", "position": [7, 0, 0] }""");
        var wind = course.Get<BallBoosterForceConstraint>("Wind");
        course.SetLevelState(LevelState.State.BallMoving);
        course.Push(new Vector3(1, 0, 0));
        course.Host.RunUntil(() => wind.active, 60, "the ball in the wind");
        // Runs before the measure so that one-time work does not count. With mass 1 the ball gains
        // 1 unit per second each second, so these 240 frames take it about 12 units, well within
        // the 60 of the volume.
        course.Host.RunFrames(120);

        long bytes = AllocationMeter.BytesAllocatedBy(() => course.Host.RunFrames(120));

        Assert.True(wind.active, "the ball left the wind during the measure");
        Assert.Equal(0, bytes);
    }
}
