/*
 * Checks which part of the ball's halo is shown as a level goes from roll-in to launch, and that a
 * game mode without score never switches it to the fast pulse. Both tests load the same halo nodes
 * into a course, drive the level by frames and invoked calls, and read the result from the active
 * flags of the halo's children.
 */
using Engine.Hosting;
using Engine.Rendering;
using Game.Ball;
using Game.Common;
using Game.Level;
using Game.Session;
using Game.Tests.LevelRun;

namespace Game.Tests.BallPlay;

public class BallPulseFxTests
{
    private const string Halo = """
        { "name": "Halo",
          "components": [ { "type": "Game.Ball.BallPulseFx", "_normalPulse": { "ref": "Halo/Normal" }, "_fastPulse": { "ref": "Halo/Fast" }, "_startPulse": { "ref": "Halo/Burst" } } ],
          "children": [ { "name": "Normal" }, { "name": "Fast" }, { "name": "Burst", "components": [ { "type": "Engine.Rendering.ParticleSystem" } ] } ] }
        """;

    /// <summary>
    /// The lookup includes inactive components because it is also used after the launch, when the
    /// effect has switched itself off.
    /// </summary>
    private static (bool normal, bool fast) Shown(LevelCourse course)
    {
        var halo = course.Scene.FindComponent<BallPulseFx>(includeInactive: true)!.node;
        return (halo.Find("Normal")!.activeSelf, halo.Find("Fast")!.activeSelf);
    }

    [Fact]
    public void The_waiting_ball_pulses_fast_once_no_energy_is_left_bursts_when_launchable_and_loses_its_halo_at_the_launch()
    {
        using var course = LevelCourse.Open(extraNodes: Halo);
        var burst = course.Scene.FindComponent<BallPulseFx>()!.node.Find("Burst")!;
        course.RunFrames(1);
        Assert.Equal((true, false), Shown(course));

        course.RunToUserPlaying();
        Assert.True(burst.GetComponent<ParticleSystem>()!.isPlaying);
        // Spending comes after the burst check and uses up the energy, which swaps normal for fast
        // while the ball still waits.
        course.Spend(4);
        Assert.Equal((false, true), Shown(course));

        course.Host.Invoke(() => course.Impulse.UserThrowBall(false));
        Assert.Equal((false, false), Shown(course));
        Assert.False(burst.activeSelf);
        Assert.False(course.Scene.FindComponent<BallPulseFx>(includeInactive: true)!.enabled);
    }

    [Fact]
    public void Without_score_the_halo_stays_normal_at_zero()
    {
        using var course = LevelCourse.Open(extraNodes: Halo);
        // The mode must be set before the reload, so that the level starts up in it.
        course.Host.Resolve<GameSession>().gameMode = GameMode.Chill;
        course.Host.RunTask(course.Host.Resolve<GameSceneService>().Reload);
        course.RunFrames(2);
        // Looked up again by path, since the reload loads the level anew.
        var level = course.Host.Runtime.scenes.GetSceneByPath(LevelCourse.ScenePath)!;
        var halo = level.FindComponent<BallPulseFx>()!.node;

        Assert.Equal(0, course.Host.Resolve<CurrentLevelService>().currentScore);
        Assert.True(halo.Find("Normal")!.activeSelf);
        Assert.False(halo.Find("Fast")!.activeSelf);
    }
}
