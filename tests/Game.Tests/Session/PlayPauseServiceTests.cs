/*
 * Checks when the game may be paused, what starts and ends a pause, and what stands still
 * meanwhile. OnLevel opens a bare level and records the pause events; Launch throws the ball,
 * which allows pausing and fires CanPause. Tests then pause through the property, TogglePause, a
 * camera event or injected input. Injected input and the passing of time need RunFrames to take
 * effect, while fired events are checked at once.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Physics;
using Game.Camera;
using Game.Level;
using Game.Puzzle;
using Game.Session;
using Game.Tests.Support;

namespace Game.Tests.Session;

public class PlayPauseServiceTests
{
    /// <summary>The game on a bare level, its state just started; only the test moves it on.</summary>
    private static (BareLevel course, GameHost host, PlayPauseService pause, LevelState level, List<PauseGameEvent.Type> events) OnLevel()
    {
        // The host comes from the course, so tests dispose the course alone.
        var course = BareLevel.Open();
        var host = course.Host;
        var events = new List<PauseGameEvent.Type>();
        host.Signals.Subscribe<PauseGameEvent>(e => events.Add(e.type));
        return (course, host, host.Resolve<PlayPauseService>(), course.Level, events);
    }

    private static void Launch(GameHost host, LevelState level) => host.Invoke(level.PlayerThrowBall);

    [Fact]
    public void A_pause_asked_before_the_player_plays_does_nothing_and_fires_nothing()
    {
        var (course, host, pause, level, events) = OnLevel();
        using var _ = course;
        // Arrived: the ball is still on its way in (this level has none, so it waits there).
        Assert.Contains(level.currentState, new[] { LevelState.State.Init, LevelState.State.BallEntry, LevelState.State.BallAboutToEnter });

        // A refused request is dropped without an exception or an event, and it is not remembered
        // for later.
        host.Invoke(() => pause.pause = true);

        Assert.False(pause.pause);
        Assert.False(pause.canPauseGame);
        Assert.Empty(events);
        Assert.Equal(SimulationMode.Automatic, host.Runtime.Module<PhysicsModule>().simulationMode);
    }

    [Fact]
    public void While_the_ball_moves_a_camera_drag_pauses_and_freezes_the_physics_and_the_next_state_change_resumes()
    {
        var (course, host, pause, level, events) = OnLevel();
        using var _ = course;
        var physics = host.Runtime.Module<PhysicsModule>();
        Launch(host, level);
        Assert.Equal([PauseGameEvent.Type.CanPause], events);

        host.Fire(new CameraEvent(new CameraZoomAndPan(), CameraEvent.Type.StartDrag));
        Assert.True(pause.pause);
        Assert.Equal(SimulationMode.Manual, physics.simulationMode);

        // The event names BallMoving, a state in which pausing is allowed, and still ends the
        // pause. Permission does not change, so the list gains EndPause but no second CanPause.
        host.Fire(new LevelStateEvent(level, LevelState.State.BallMoving));
        Assert.False(pause.pause);
        Assert.Equal(SimulationMode.Automatic, physics.simulationMode);
        Assert.Equal([PauseGameEvent.Type.CanPause, PauseGameEvent.Type.StartPause, PauseGameEvent.Type.EndPause], events);
    }

    [Fact]
    public void A_trigger_firing_ends_the_pause_and_other_trigger_news_do_not()
    {
        var (course, host, pause, level, events) = OnLevel();
        using var _ = course;
        Launch(host, level);
        host.Invoke(pause.TogglePause);
        Assert.True(pause.pause);

        // The news that must not resume comes first, while the pause is on; in the reverse order
        // its check would prove nothing.
        host.Fire(new TriggerEvent(TriggerEvent.Type.UserInteractWithNoActionLeft));
        Assert.True(pause.pause);
        host.Fire(new TriggerEvent(TriggerEvent.Type.Triggered));
        Assert.False(pause.pause);
    }

    [Fact]
    public void A_camera_move_outside_play_does_not_pause()
    {
        var (course, host, pause, _, events) = OnLevel();
        using var __ = course;
        // The ball has not been thrown, so the zoom meets the same refusal as a direct request.
        host.Fire(new CameraEvent(new CameraZoomAndPan(), CameraEvent.Type.StartZoom));
        Assert.False(pause.pause);
        Assert.Empty(events);
    }

    [Fact]
    public void Releasing_P_or_the_right_button_toggles_the_pause_but_not_while_a_finger_is_on_the_screen()
    {
        var (course, host, pause, level, _) = OnLevel();
        using var __ = course;
        Launch(host, level);
        var input = host.Runtime.input;

        // Touch 0 stays down until its Ended phase is injected, so the key press that follows
        // falls under the finger.
        input.InjectTouch(new Touch(0, TouchPhase.Began, new Vector2(10, 10), Vector2.Zero));
        input.InjectKey(Key.P, true);
        input.InjectKey(Key.P, false);
        host.RunFrames(3);
        Assert.False(pause.pause);

        input.InjectTouch(new Touch(0, TouchPhase.Ended, new Vector2(10, 10), Vector2.Zero));
        host.RunFrames(2);
        // The earlier press was dropped, not postponed: had it taken effect when the finger
        // lifted, this one would switch the pause off again and the check would fail.
        input.InjectKey(Key.P, true);
        input.InjectKey(Key.P, false);
        host.RunFrames(3);
        Assert.True(pause.pause);

        // The right button works on the same pause as the key, so it ends what P began.
        input.InjectButton(MouseButton.Right, true);
        input.InjectButton(MouseButton.Right, false);
        host.RunFrames(3);
        Assert.False(pause.pause);
    }

    [Fact]
    public void The_pause_aware_delay_counts_only_unpaused_time()
    {
        var (course, host, pause, level, _) = OnLevel();
        using var __ = course;
        Launch(host, level);
        float start = host.Runtime.time.time;
        var delay = host.Start(() => pause.Delay(1f));

        host.RunFrames(30);
        host.Invoke(() => pause.pause = true);
        host.RunFrames(180);
        // By now 0.5 s of play and 3 s of pause have passed, so a delay of 1 s that counted paused
        // time would already be over.
        Assert.False(delay.IsCompleted);
        host.Invoke(() => pause.pause = false);
        host.RunUntilDone(delay, 120);

        float elapsed = host.Runtime.time.time - start;
        // At 60 frames a second, 30 frames give 0.5 s, the pause adds 3 s and the remaining 0.5 s
        // completes the delay: 4 s on the runtime clock, which runs on during the pause. Three
        // frames are allowed for rounding and scheduling.
        Assert.InRange(elapsed, 4f, 4f + 3f / 60f);
        Assert.True(delay.IsCompletedSuccessfully);
    }

    [Fact]
    public void The_game_clock_stands_still_while_paused()
    {
        var (course, host, pause, level, _) = OnLevel();
        using var __ = course;
        Launch(host, level);
        host.Invoke(() => pause.pause = true);
        float frozen = pause.time;
        host.RunFrames(10);
        Assert.Equal(frozen, pause.time);
        host.Invoke(() => pause.pause = false);
        host.RunFrames(10);
        // The clock goes on from the frozen value by just the 10 frames since the resume; the
        // paused frames are not made up. The 4 is the number of decimals compared.
        Assert.Equal(frozen + 10f / 60f, pause.time, 4);
    }
}
