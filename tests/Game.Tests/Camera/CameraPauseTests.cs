using System.Numerics;
using Engine.Physics;
using Game.Level;
using Game.Session;
using Game.Tests.Support;

namespace Game.Tests.Camera;

/// <summary>The level camera in a running level: moving it while the player plays pauses the game.</summary>
public class CameraPauseTests
{
    private const string Level = "Scenes/Levels/MoonLevel01";

    private static (LevelCameraFixture rig, PlayPauseService pause, LevelState level) OnLevel()
    {
        var host = GameHost.Boot().RunToMainMenu();
        host.RunTask(() => host.Resolve<GameSceneService>().TestGotoLevel("MoonLevel01"));
        var rig = LevelCameraFixture.InLevel(host, Level);
        var level = host.Runtime.Scenes.GetSceneByPath(Level)!.FindComponent<LevelState>()!;
        return (rig, host.Resolve<PlayPauseService>(), level);
    }

    [Fact]
    public void Zooming_before_the_player_may_play_does_not_pause()
    {
        var (rig, pause, level) = OnLevel();
        using var _ = rig;
        Assert.False(pause.canPauseGame);

        rig.Wheel(0.1f);
        rig.Settle();

        Assert.True(rig.Size < rig.ZoomAndPan.maxOrthographicSize);
        Assert.False(pause.pause);
    }

    [Fact]
    public void A_camera_drag_while_the_player_plays_pauses_the_game_and_freezes_the_physics()
    {
        var (rig, pause, level) = OnLevel();
        using var _ = rig;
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
