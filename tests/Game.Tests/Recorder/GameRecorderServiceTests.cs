/*
 * Pins down how the recorder service reacts to level states, replay controls, game pauses and
 * scene transitions. A test notes the current signal count, causes a change through the
 * RecorderHost and compares the signals since then as lines of four words: the kind of signal, the
 * playhead's place (First, Last or Other), the direction and the speed. The order of those lines
 * is part of what is checked, including intermediate values that a control passes through.
 */
using Game.Level;
using Game.Recorder;
using Game.Session;
using Kestrelworks.Animation;

namespace Game.Tests.Recorder;

public class GameRecorderServiceTests
{
    /// <summary>
    /// Repeated float addition can round differently from count * Frame, and the tests compare for
    /// exact equality, so the expected time is summed in the same steps.
    /// </summary>
    private static float Frames(int count)
    {
        // The playhead adds the frame step one frame at a time.
        float t = 0f;
        for (int i = 0; i < count; i++) t += RecorderHost.Frame;
        return t;
    }

    [Fact]
    public void Recording_runs_the_playhead_from_zero_with_the_frame_step_and_its_stop_keeps_the_length()
    {
        using var r = RecorderHost.Boot();
        int from = r.Signals.Count;

        r.Enter(LevelState.State.BallMoving);
        Assert.True(r.Recorder.IsRecording());
        r.RunFrames(30);
        // previousTime trails currentTime by one frame, so after 30 frames it equals the sum of 29
        // steps.
        Assert.Equal(Frames(30), r.Recorder.currentTime);
        Assert.Equal(Frames(29), r.Recorder.previousTime);

        r.Enter(LevelState.State.Fail);
        Assert.Equal(GameRecorderService.State.Idle, r.Recorder.state);
        Assert.Equal(Frames(30), r.Recorder.endTime);
        // The stop compares with the length of the previous recording (none yet), so it reports the last frame.
        Assert.Equal(["StartRecord First 1 1", "StopRecord Last 1 1"], r.Since(from));
    }

    [Fact]
    public void A_new_recording_reports_its_start_from_the_old_playhead_then_starts_at_zero()
    {
        using var r = RecorderHost.Boot();
        r.RecordThenReplay(20);
        // Five frames into a replay of 20 the playhead is neither at the start nor at the end, and
        // UserPlaying stops it there. That leftover position is why StartRecord says Other
        // although the new recording begins at 0.
        r.RunFrames(5);
        r.Enter(LevelState.State.UserPlaying);
        int from = r.Signals.Count;

        r.Enter(LevelState.State.BallMoving);

        Assert.Equal(["StartRecord Other 1 1"], r.Since(from));
        Assert.Equal(0f, r.Recorder.currentTime);
    }

    [Theory]
    [InlineData(1, 20, "Last")]
    [InlineData(-1, 20, "First")]
    [InlineData(1, 0, "Last")]
    public void A_replay_runs_towards_the_bound_of_its_direction_and_stops_beyond_it(int direction, int recordedFrames, string stopFrame)
    {
        using var r = RecorderHost.Boot();
        r.Enter(LevelState.State.BallMoving);
        r.RunFrames(recordedFrames);
        r.Enter(LevelState.State.Init);
        // Rewinding is chosen after Init because Init resets the direction, and before Replay
        // because the direction decides whether the playhead starts at 0 or at endTime.
        if (direction < 0) r.Host.Invoke(r.Recorder.IncreaseRewindSpeed);
        int from = r.Signals.Count;

        r.Enter(LevelState.State.Replay);
        float start = direction > 0 ? 0f : r.Recorder.endTime;
        Assert.Equal(start, r.Recorder.currentTime);
        Assert.Equal(start, r.Recorder.previousTime);
        Assert.True(r.Recorder.IsReplaying());

        int frames = 0;
        // The limit of 100 keeps a replay that does not stop from hanging the test.
        while (r.Recorder.IsReplaying() && frames < 100)
        {
            r.RunFrames(1);
            frames++;
        }

        // As many frames as the recording lasted (one for a zero-length one); rewinding may need one more, as the
        // frame steps taken away do not sum back exactly to the length.
        int expected = Math.Max(1, recordedFrames);
        Assert.InRange(frames, expected, direction > 0 ? expected : expected + 1);
        // Not clamped: at most one step beyond the bound.
        if (direction > 0) Assert.InRange(r.Recorder.currentTime, r.Recorder.endTime, r.Recorder.endTime + RecorderHost.Frame);
        else Assert.InRange(r.Recorder.currentTime, -RecorderHost.Frame, 0f);
        var lines = r.Since(from);
        Assert.Equal($"StartReplay {(direction > 0 ? "First" : "Last")} {direction} 1", lines[0]);
        Assert.Equal($"StopReplay {stopFrame} {direction} 1", lines[^1]);
        Assert.Equal(2, lines.Count);
    }

    [Fact]
    public void Three_presses_of_fast_forward_cycle_the_speed_and_the_third_fires_four_then_one()
    {
        using var r = RecorderHost.Boot();
        r.RecordThenReplay(30);
        int from = r.Signals.Count;

        // The speeds go 1, 2, 3 and back to 1; the third press announces 4 before wrapping, hence
        // four signals for three presses. No frame runs in between, so the playhead stays at the
        // start and the signals say First.
        r.Host.Invoke(r.Recorder.IncreaseForwardSpeed);
        Assert.Equal(2f, r.Recorder.speed);
        r.Host.Invoke(r.Recorder.IncreaseForwardSpeed);
        Assert.Equal(3f, r.Recorder.speed);
        r.Host.Invoke(r.Recorder.IncreaseForwardSpeed);
        Assert.Equal(1f, r.Recorder.speed);

        Assert.Equal(["SpeedChange First 1 2", "SpeedChange First 1 3", "SpeedChange First 1 4", "SpeedChange First 1 1"], r.Since(from));
    }

    /// <summary>
    /// Stands for the method to call, because attribute arguments must be constants and cannot hold
    /// a delegate.
    /// </summary>
    public enum Control
    {
        FastForward,
        Rewind,
        PlayPause,
    }

    /// <summary>
    /// The columns are the starting direction, speed and pause, the control, the expected
    /// direction, speed factor and pause, and the signals joined by a bar without their second
    /// word. In the row (1, 3, paused, Rewind) the direction turns to -1 and the factor drops to 1,
    /// both announced with speed 0 because the pause still holds; then EndPause and a last
    /// SpeedChange carry speed 1.
    /// </summary>
    [Theory]
    // fast-forward while rewinding: forward at speed 1, it does not add to the speed
    [InlineData(-1, 2, false, Control.FastForward, 1, 1f, false, "SpeedChange 1 2|SpeedChange 1 1")]
    // rewind while playing forward: backward at speed 1
    [InlineData(1, 3, false, Control.Rewind, -1, 1f, false, "SpeedChange -1 3|SpeedChange -1 1")]
    // rewind while rewinding adds to the speed
    [InlineData(-1, 1, false, Control.Rewind, -1, 2f, false, "SpeedChange -1 2")]
    // either control while paused resumes at speed 1 in its own direction
    [InlineData(1, 3, true, Control.Rewind, -1, 1f, false, "SpeedChange -1 0|SpeedChange -1 0|EndPause -1 1|SpeedChange -1 1")]
    [InlineData(-1, 2, true, Control.FastForward, 1, 1f, false, "SpeedChange 1 0|SpeedChange 1 0|EndPause 1 1|SpeedChange 1 1")]
    // play/pause resumes forward at speed 1
    [InlineData(-1, 3, true, Control.PlayPause, 1, 1f, false, "EndPause -1 3|SpeedChange -1 3|SpeedChange 1 3|SpeedChange 1 1")]
    [InlineData(1, 2, false, Control.PlayPause, 1, 2f, true, "StartPause 1 0|SpeedChange 1 0")]
    public void Each_control_fires_every_intermediate_direction_and_speed_in_order(
        int direction, int speed, bool paused, Control control, int expectedDirection, float expectedSpeedIgnoringPause, bool expectedPause, string expected)
    {
        using var r = RecorderHost.Boot();
        r.RecordThenReplay(30);
        var recorder = r.Recorder;
        // Reaches the starting point with the controls themselves. The first rewind press turns
        // the direction at speed 1, and the loop adds the rest. A start speed must lie from 1 to
        // 3, since the forward speed wraps to 1 after 3 and the loop would not end. Pausing comes
        // last because pressing a speed control while paused resumes.
        r.Host.Invoke(() =>
        {
            if (direction < 0) recorder.IncreaseRewindSpeed();
            while (recorder.speedIgnorePause < speed)
            {
                if (direction > 0) recorder.IncreaseForwardSpeed();
                else recorder.IncreaseRewindSpeed();
            }
            if (paused) recorder.TogglePlayPause();
        });
        Assert.Equal(direction, recorder.direction);
        Assert.Equal(paused, recorder.pause);
        int from = r.Signals.Count;

        r.Host.Invoke(control switch
        {
            Control.FastForward => recorder.IncreaseForwardSpeed,
            Control.Rewind => recorder.IncreaseRewindSpeed,
            _ => recorder.TogglePlayPause,
        });

        Assert.Equal(expected.Split('|'), r.Since(from).Select(WithoutFrame));
        Assert.Equal(expectedDirection, recorder.direction);
        Assert.Equal(expectedSpeedIgnoringPause, recorder.speedIgnorePause);
        Assert.Equal(expectedPause, recorder.pause);
    }

    [Fact]
    public void A_paused_replay_reads_speed_zero_stands_still_and_keeps_its_speed_factor()
    {
        using var r = RecorderHost.Boot();
        r.RecordThenReplay(60);
        r.Host.Invoke(r.Recorder.IncreaseForwardSpeed);
        r.RunFrames(5);
        float playhead = r.Recorder.currentTime;
        int from = r.Signals.Count;

        r.Host.Invoke(r.Recorder.TogglePlayPause);
        r.RunFrames(10);

        // Pausing hides the factor instead of losing it: speed reads 0 while speedIgnorePause
        // keeps 2. IsReplaying turns false as well, unlike IsRecording, which stays true during a
        // game pause.
        Assert.Equal(0f, r.Recorder.speed);
        Assert.Equal(2f, r.Recorder.speedIgnorePause);
        Assert.Equal(playhead, r.Recorder.currentTime);
        Assert.False(r.Recorder.IsReplaying());
        Assert.All(r.Signals.Skip(from), s => Assert.Equal(0f, s.speed));
        Assert.Equal(["StartPause Other 1 0", "SpeedChange Other 1 0"], r.Since(from));
    }

    [Fact]
    public void Pausing_the_game_stops_the_recording_playhead_while_the_recording_goes_on()
    {
        using var r = RecorderHost.Boot();
        r.Enter(LevelState.State.BallMoving);
        r.RunFrames(10);
        float playhead = r.Recorder.currentTime;

        r.GamePause(PauseGameEvent.Type.StartPause);
        r.RunFrames(10);
        Assert.True(r.Recorder.RecordingIsPaused());
        Assert.True(r.Recorder.IsRecording());
        Assert.Equal(playhead, r.Recorder.currentTime);

        // Any other pause news counts as not paused.
        r.GamePause(PauseGameEvent.Type.CanNotPause);
        // The playhead moves by one step, so the ten paused frames are not made up for.
        r.RunFrames(1);
        Assert.False(r.Recorder.RecordingIsPaused());
        Assert.Equal(playhead + RecorderHost.Frame, r.Recorder.currentTime);
    }

    [Theory]
    [InlineData(SceneTransitionAnimatorEvent.Type.StartHideScene)]
    [InlineData(SceneTransitionAnimatorEvent.Type.Reload)]
    public void A_scene_transition_stops_a_replay_in_the_middle_and_resets_direction_speed_and_pause(SceneTransitionAnimatorEvent.Type type)
    {
        using var r = RecorderHost.Boot();
        r.RecordThenReplay(60);
        r.RunFrames(5);
        r.Host.Invoke(r.Recorder.IncreaseRewindSpeed);
        r.Host.Invoke(r.Recorder.IncreaseRewindSpeed);
        r.Host.Invoke(r.Recorder.TogglePlayPause);
        int from = r.Signals.Count;

        r.Transition(type);

        // The stop is announced first and still carries the old direction -1. Direction and factor
        // are then reset under the pause, so both changes show speed 0, and ending the pause
        // reveals speed 1.
        Assert.Equal(["StopReplay Other -1 0", "SpeedChange Other 1 0", "SpeedChange Other 1 0", "EndPause Other 1 1", "SpeedChange Other 1 1"], r.Since(from));
        Assert.Equal(GameRecorderService.State.Idle, r.Recorder.state);
        Assert.False(r.Recorder.pause);
        Assert.Equal(1f, r.Recorder.speedIgnorePause);
    }

    [Fact]
    public void The_other_transition_steps_change_nothing()
    {
        using var r = RecorderHost.Boot();
        r.RecordThenReplay(60);
        int from = r.Signals.Count;

        r.Transition(SceneTransitionAnimatorEvent.Type.SceneHidden);
        r.Transition(SceneTransitionAnimatorEvent.Type.StartShowScene);
        r.Transition(SceneTransitionAnimatorEvent.Type.SceneVisible);

        Assert.Empty(r.Since(from));
        Assert.True(r.Recorder.IsReplaying());
    }

    [Fact]
    public void Init_resets_direction_and_speed_but_keeps_the_replay_pause()
    {
        using var r = RecorderHost.Boot();
        r.RecordThenReplay(60);
        r.RunFrames(5);
        r.Host.Invoke(r.Recorder.IncreaseRewindSpeed);
        r.Host.Invoke(r.Recorder.IncreaseRewindSpeed);
        r.Host.Invoke(r.Recorder.TogglePlayPause);
        int from = r.Signals.Count;

        // In contrast to a scene transition, the resets come before the stop, so StopReplay
        // already shows direction 1.
        r.Enter(LevelState.State.Init);

        // The replay stays paused: every signal carries speed 0.
        Assert.Equal(["SpeedChange Other 1 0", "SpeedChange Other 1 0", "StopReplay Other 1 0"], r.Since(from));
        Assert.True(r.Recorder.pause);
        Assert.Equal(1, r.Recorder.direction);
        Assert.Equal(1f, r.Recorder.speedIgnorePause);
    }

    /// <summary>
    /// BallMoving starts a recording from idle, which puts the playhead back to 0; during a replay
    /// it must leave state and playhead alone.
    /// </summary>
    [Theory]
    [InlineData(LevelState.State.BallMoving)]
    [InlineData(LevelState.State.PrepareReplay)]
    [InlineData(LevelState.State.Replay)]
    public void A_replay_goes_on_when_the_level_enters_moving_prepare_or_replay(LevelState.State state)
    {
        using var r = RecorderHost.Boot();
        r.RecordThenReplay(60);
        r.RunFrames(3);
        float playhead = r.Recorder.currentTime;
        int from = r.Signals.Count;

        r.Enter(state);

        Assert.Empty(r.Since(from));
        Assert.Equal(GameRecorderService.State.Replaying, r.Recorder.state);
        Assert.Equal(playhead, r.Recorder.currentTime);
    }

    /// <summary>
    /// Each state is tried twice, against a running recording and a running replay. The recording
    /// stops at its newest frame, which counts as Last; the replay is stopped after 3 of 10 frames,
    /// which counts as Other.
    /// </summary>
    [Theory]
    [InlineData(LevelState.State.Unknown)]
    [InlineData(LevelState.State.BallEntry)]
    [InlineData(LevelState.State.UserPlaying)]
    [InlineData(LevelState.State.PrepareReplayBallAboutToEnter)]
    [InlineData(LevelState.State.Fail)]
    [InlineData(LevelState.State.BallAboutToEnter)]
    public void The_other_level_states_stop_a_recording_and_a_replay(LevelState.State state)
    {
        using var r = RecorderHost.Boot();
        r.Enter(LevelState.State.BallMoving);
        r.RunFrames(10);
        int from = r.Signals.Count;
        r.Enter(state);
        Assert.Equal(["StopRecord Last 1 1"], r.Since(from));

        r.Enter(LevelState.State.Replay);
        r.RunFrames(3);
        from = r.Signals.Count;
        r.Enter(state);
        Assert.Equal(["StopReplay Other 1 1"], r.Since(from));
        Assert.Equal(GameRecorderService.State.Idle, r.Recorder.state);
    }

    [Fact]
    public void Entering_the_replay_while_recording_stops_the_recording_then_replays_it()
    {
        using var r = RecorderHost.Boot();
        r.Enter(LevelState.State.BallMoving);
        r.RunFrames(10);
        int from = r.Signals.Count;

        r.Enter(LevelState.State.Replay);

        // The recording must be closed first, since the replay needs its length in endTime.
        Assert.Equal(["StopRecord Last 1 1", "StartReplay First 1 1"], r.Since(from));
        Assert.Equal(Frames(10), r.Recorder.endTime);
    }

    [Fact]
    public void The_last_recording_can_be_replayed_again_after_its_replay_stopped()
    {
        using var r = RecorderHost.Boot();
        r.RecordThenReplay(10);
        // Ten frames use up the ten recorded ones and end the first replay; nine frames of the
        // second leave it running, which shows that it began again at the start.
        r.RunFrames(10);
        Assert.False(r.Recorder.IsReplaying());

        r.Enter(LevelState.State.Replay);
        r.RunFrames(9);

        Assert.True(r.Recorder.IsReplaying());
        Assert.Equal(Frames(10), r.Recorder.endTime);
    }

    /// <summary>
    /// Expects four words separated by spaces and drops the second: "StartPause Other 1 0" becomes
    /// "StartPause 1 0".
    /// </summary>
    private static string WithoutFrame(string line)
    {
        var parts = line.Split(' ');
        return parts[0] + " " + parts[2] + " " + parts[3];
    }
}
