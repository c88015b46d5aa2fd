using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using Game.Level;
using Game.Session;
using Game.Tests.Support;

namespace Game.Tests.Camera;

/// <summary>The level camera in a running level: moving it while the player plays pauses the game.</summary>
public class CameraPauseTests
{
    /// <summary>A bare level (its state moves only when the test moves it) with the level camera put in; the course owns the host.</summary>
    private static (BareLevel course, LevelCameraFixture rig, PlayPauseService pause, LevelState level) OnLevel()
    {
        var course = BareLevel.Open();
        try
        {
            var rig = LevelCameraFixture.InLevel(course.Host, BareLevel.ScenePath);
            return (course, rig, course.Host.Resolve<PlayPauseService>(), course.Level);
        }
        catch
        {
            course.Dispose();
            throw;
        }
    }

    [Fact]
    public void Zooming_before_the_player_may_play_does_not_pause()
    {
        var (course, rig, pause, level) = OnLevel();
        using var _ = course;
        Assert.False(pause.canPauseGame);

        rig.Wheel(0.1f);
        rig.Settle();

        Assert.True(rig.Size < rig.ZoomAndPan.maxOrthographicSize);
        Assert.False(pause.pause);
    }

    [Fact]
    public void A_camera_drag_while_the_player_plays_pauses_the_game_and_freezes_the_physics()
    {
        var (course, rig, pause, level) = OnLevel();
        using var _ = course;
        var physics = rig.Host.Runtime.Module<PhysicsModule>();
        rig.Host.Invoke(level.PlayerThrowBall);
        Assert.True(pause.canPauseGame);

        // the zoom pauses too; the player resumes once the camera is zoomed in
        rig.Wheel(0.1f);
        Assert.True(pause.pause);
        rig.Settle();
        rig.Host.Invoke(() => pause.pause = false);

        rig.Pointer.InjectPointerMove(new Vector2(300, 300));
        rig.Host.RunFrames(1);
        rig.Pointer.InjectButton(Engine.Input.MouseButton.Middle, true);
        rig.Host.RunFrames(1);

        Assert.True(pause.pause);
        Assert.Equal(SimulationMode.Manual, physics.simulationMode);
    }
}
