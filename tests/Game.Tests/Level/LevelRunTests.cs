/*
 * Steps a running level frame by frame and checks the order and timing of its states, from the
 * ball rolling in, through launch, win or failure, to the looping replay. LevelCourse.Open gives
 * the level, and its helpers then advance it until a wanted state comes up, within a frame limit.
 * Recorders and subscriptions hear only what is fired after they are attached, so the place where
 * a test attaches them decides what its assertions mean. Times come from the course clock, which
 * advances a sixtieth of a second per frame, hence the tolerances written in sixtieths.
 */
using System.Numerics;
using Engine.Core;
using Game.Common;
using Game.Level;
using Game.Recorder;
using Kestrelworks.Animation;

namespace Game.Tests.LevelRun;

public class LevelRunTests
{
    [Fact]
    public void The_ball_rolls_in_once_the_level_shows_and_waits_on_its_start_point_with_live_physics()
    {
        using var course = LevelCourse.Open();
        // Attached before the first step, so that BallAboutToEnter is caught; after
        // RunToUserPlaying the list would be empty.
        var states = course.RecordStates();
        course.RunToUserPlaying();

        Assert.Equal([LevelState.State.BallAboutToEnter, LevelState.State.UserPlaying], states);
        Assert.True(course.BallNode.activeSelf);
        // The node's position is the ball's centre, so it rests half its height above the start
        // point.
        Assert.True(Vector3.Distance(LevelCourse.StartPoint + LevelCourse.HalfHeight, course.BallNode.position) < 1e-4f);
        Assert.False(course.Body.isKinematic);
    }

    [Fact]
    public void The_first_arrival_wins_once_after_the_stop_and_the_wait_and_the_replay_loops_without_another_win()
    {
        using var course = LevelCourse.Open().RunToUserPlaying();
        var wins = course.Host.Record<WinLevelEvent>();
        float? endAt = null, winAt = null;
        // The replay enters PrepareReplay again on each loop, so ??= keeps the time of the first
        // arrival only.
        course.Host.Signals.Subscribe<LevelStateEvent>(e => { if (e.type == LevelState.State.PrepareReplay) endAt ??= course.Now; });
        course.Host.Signals.Subscribe<WinLevelEvent>(_ => winAt = course.Now);

        // Two taps before the launch: 4 points left 2, a silver.
        course.Spend(2);
        // A real launch: the impulse pushes the ball, which then has to reach the finish by
        // physics within the 300 frames allowed below.
        course.Host.Invoke(() => course.Impulse.UserThrowBall(false));
        course.RunToState(LevelState.State.PrepareReplay, 300);
        // Reaching the end changes the state at once, but the win is held back until the ball has
        // stopped and the wait is over.
        Assert.Empty(wins);
        course.RunToState(LevelState.State.Replay, 600);

        // stopped in two frames, then the default second
        Assert.Equal([LevelMedal.Silver], wins.Select(w => w.levelMedal));
        // Two or three frames for the stop plus one second gives 62 to 63 frames, about 1.033 to
        // 1.05 s; the 1e-4 absorbs float rounding.
        Assert.InRange(winAt!.Value - endAt!.Value, 1f + 2f / 60f - 1e-4f, 1f + 3f / 60f + 1e-4f);
        Assert.True(course.Level.playerHasWon);

        // The recorder reports the end of each replay; each one restarts the replay and wins nothing.
        var states = course.RecordStates();
        // The level is already in Replay when recording starts, so that entry is not counted and a
        // count of two means two further loops. Only the first loop's three states are compared
        // below.
        course.Host.RunUntil(() => states.Count(s => s == LevelState.State.Replay) == 2, 1200);
        Assert.Equal([LevelState.State.PrepareReplay, LevelState.State.PrepareReplayBallAboutToEnter, LevelState.State.Replay], states.Take(3));
        Assert.Single(wins);
    }

    [Fact]
    public void Crossing_the_finishing_line_again_during_a_replay_does_nothing_there()
    {
        using var course = LevelCourse.Open().RunToUserPlaying();
        course.Host.Invoke(() => course.Impulse.UserThrowBall(false));
        course.RunToState(LevelState.State.Replay, 900);
        // Recording starts inside the replay, so the launch and the first arrival are not in the
        // list and any entry would be a reaction to the moves below.
        var states = course.RecordStates();

        // The ball is moved through the finish by its replay, as a recorded run would.
        course.Host.Invoke(() => course.BallNode.position = new Vector3(-1, LevelCourse.BallRadius, 0));
        course.RunFrames(2);
        course.Host.Invoke(() => course.BallNode.position = new Vector3(1, LevelCourse.BallRadius, 0));
        course.RunFrames(5);

        Assert.Empty(states);
    }

    [Fact]
    public void With_replay_disabled_the_level_stays_in_prepare_replay_after_the_win_and_the_next_level_command_works()
    {
        // The text is a JSON fragment merged into the level component's fields, so it needs the
        // escaped quotes round the name.
        using var course = LevelCourse.Open(levelFields: "\"_disableReplay\": true").RunToUserPlaying();
        var wins = course.Host.Record<WinLevelEvent>();
        var transitions = course.Host.Record<SceneTransitionAnimatorEvent>();
        course.Host.Invoke(() => course.Impulse.UserThrowBall(false));
        course.Host.RunUntil(() => wins.Count > 0, 600);
        // Five seconds at 60 frames per second, well past the one second wait after which a replay
        // would otherwise begin.
        course.RunFrames(300);

        Assert.Equal(LevelState.State.PrepareReplay, course.Level.currentState);
        // Checked before NextLevel is called, which shows that the level does not leave by itself
        // and that the single transition below comes from the command.
        Assert.Empty(transitions);
        course.Host.Invoke(course.Host.Resolve<CurrentLevelService>().NextLevel);
        Assert.Equal(SceneTransitionAnimatorEvent.Type.StartHideScene, Assert.Single(transitions).type);
    }

    [Theory]
    [InlineData(LevelState.State.BallAboutToEnter)]
    [InlineData(LevelState.State.UserPlaying)]
    [InlineData(LevelState.State.BallMoving)]
    [InlineData(LevelState.State.PrepareReplayBallAboutToEnter)]
    public void The_next_level_command_does_nothing_before_the_run_has_ended_or_while_the_ball_rolls_in_for_a_replay(LevelState.State state)
    {
        using var course = LevelCourse.Open();
        var transitions = course.Host.Record<SceneTransitionAnimatorEvent>();
        // BallAboutToEnter comes before UserPlaying, so that case must stop early; the other cases
        // pass through UserPlaying first.
        course.RunToState(state == LevelState.State.BallAboutToEnter ? state : LevelState.State.UserPlaying);
        // Relies on the declaration order of the enum: BallMoving and
        // PrepareReplayBallAboutToEnter compare as at or after BallMoving, the two earlier states
        // do not. Reordering the enum would change which cases launch the ball.
        if (state >= LevelState.State.BallMoving) course.Host.Invoke(() => course.Impulse.UserThrowBall(false));
        if (state == LevelState.State.PrepareReplayBallAboutToEnter) course.RunToState(state, 600);
        // Guards the set-up: without it a case could pass while testing the command in some other
        // state. For BallMoving no frame is run after the launch, so the state must change within
        // the call itself.
        Assert.Equal(state, course.Level.currentState);

        course.Host.Invoke(course.Host.Resolve<CurrentLevelService>().NextLevel);
        course.RunFrames(3);

        Assert.Empty(transitions);
    }

    [Fact]
    public void The_next_level_command_in_the_replay_starts_the_next_level_transition()
    {
        using var course = LevelCourse.Open().RunToUserPlaying();
        course.Host.Invoke(() => course.Impulse.UserThrowBall(false));
        course.RunToState(LevelState.State.Replay, 900);
        // Recorded only once the replay runs, so transitions fired while the level was opened
        // cannot break the Assert.Single.
        var transitions = course.Host.Record<SceneTransitionAnimatorEvent>();

        course.Host.Invoke(course.Host.Resolve<CurrentLevelService>().NextLevel);

        Assert.Equal(SceneTransitionAnimatorEvent.Type.StartHideScene, Assert.Single(transitions).type);
    }

    [Fact]
    public void A_failed_ball_before_the_win_sets_fail_and_reloads_half_a_second_later_even_while_the_scene_goes()
    {
        using var course = LevelCourse.Open().RunToUserPlaying();
        // Moves the level to BallMoving without pushing the ball, so nothing but the explicit Fail
        // below can end the run.
        course.Host.Invoke(course.Level.PlayerThrowBall);
        var transitions = course.Host.Record<SceneTransitionAnimatorEvent>();
        // No frame runs between this reading and Fail, so the measured delay starts at the failure
        // itself.
        float failAt = course.Now;
        float? reloadAt = null;
        course.Host.Signals.Subscribe<SceneTransitionAnimatorEvent>(e => { if (e.type == SceneTransitionAnimatorEvent.Type.Reload) reloadAt ??= course.Now; });

        course.Host.Invoke(() => course.Ball.Fail(true));
        Assert.Equal(LevelState.State.Fail, course.Level.currentState);
        // The level scene is torn down meanwhile: the wait is not cancelled with it.
        course.Host.Invoke(() => course.Host.Runtime.scenes.Destroy(course.Level.node));
        course.Host.RunUntil(() => reloadAt is not null, 60);

        // Half a second is 30 frames; one more is allowed for the frame on which the wait is
        // noticed.
        Assert.InRange(reloadAt!.Value - failAt, 0.5f - 1e-4f, 0.5f + 1f / 60f + 1e-4f);
    }

    [Fact]
    public void A_rewound_replay_that_reaches_its_start_rolls_the_ball_back_waits_and_replays()
    {
        using var course = LevelCourse.Open().RunToUserPlaying();
        course.Host.Invoke(() => course.Impulse.UserThrowBall(false));
        course.RunToState(LevelState.State.Replay, 900);
        var states = course.RecordStates();
        float start = course.Now;
        Vector3? ballAtReplay = null;
        // Subscribed when the first replay is already running, so the position kept is the one at
        // the start of the second.
        course.Host.Signals.Subscribe<LevelStateEvent>(e => { if (e.type == LevelState.State.Replay) ballAtReplay ??= course.BallNode.position; });

        // Rewound at once, the replay runs back to its first frame.
        course.Host.Invoke(course.Host.Resolve<GameRecorderService>().IncreaseRewindSpeed);
        course.RunToState(LevelState.State.PrepareReplay, 30);
        course.RunToState(LevelState.State.Replay, 600);

        // A rewound replay goes from PrepareReplay straight to Replay; the
        // PrepareReplayBallAboutToEnter step seen when a replay ends forwards is absent.
        Assert.Equal([LevelState.State.PrepareReplay, LevelState.State.Replay], states);
        // back to the spawn point at the launch speed (3 s), then the default second
        Assert.InRange(course.Now - start, 4f - 1e-3f, 4f + 3f / 60f);
        // The ball must be at the spawn point, where its roll-in begins, and not at the start
        // point where it waits for the player.
        Assert.True(Vector3.Distance(LevelCourse.SpawnPoint + LevelCourse.HalfHeight, ballAtReplay!.Value) < 1e-4f, ballAtReplay.ToString());
    }

    [Fact]
    public void Other_recorder_signals_and_other_transition_steps_leave_the_state_alone()
    {
        using var course = LevelCourse.Open().RunToUserPlaying();
        var states = course.RecordStates();

        // Fired in UserPlaying with a stop that is on neither end frame, a replay start, and a
        // transition step that only begins to show the scene. The five frames after them give a
        // delayed reaction time to appear.
        course.Host.Fire(new GameRecorderServiceEvent(GameRecorderServiceEvent.Type.StopReplay, GameRecorderServiceEvent.Frame.Other, 1, 1));
        course.Host.Fire(new GameRecorderServiceEvent(GameRecorderServiceEvent.Type.StartReplay, GameRecorderServiceEvent.Frame.Last, 1, 1));
        course.Host.Fire(new SceneTransitionAnimatorEvent(SceneTransitionAnimatorEvent.Type.StartShowScene));
        course.RunFrames(5);

        Assert.Empty(states);
    }

    [Fact]
    public void A_level_without_a_ball_still_composes_and_waits_in_ball_entry()
    {
        // Replaces the course's scene in a temporary copy of the assets with one that has only the
        // installer and the level. The host is declared after the assets and so is disposed first,
        // before the folder it reads from.
        using var assets = Support.TempAssets.CopyOfGame().Write(LevelCourse.ScenePath + ".scene", """
            { "nodes": [
              { "name": "Installer", "components": [ { "type": "Game.Installers.LevelInstaller" } ] },
              { "name": "Level", "components": [ { "type": "Game.Level.LevelState" } ] }
            ] }
            """);
        using var host = Support.GameHost.Boot(assets.Assets).RunToMainMenu();
        host.RunTask(() => host.Resolve<GameSceneService>().TestGotoLevel(LevelCourse.LevelName));
        host.RunFrames(10);

        Assert.Equal(LevelState.State.BallEntry, host.Resolve<CurrentLevelService>().currentState);
        Assert.True(host.LogContains("No ball in level " + LevelCourse.LevelName, Engine.Core.LogLevel.Warning));
    }

    [Fact]
    public void Only_the_ball_ends_the_run_at_the_finishing_line()
    {
        // The ball stays still during this run, so the wide margins and the disabled movement
        // check keep it from failing. The crate has no gravity and keeps its height while it
        // crosses.
        using var course = LevelCourse.Open(failFields: LevelCourse.WideMargins + ", \"_checkBallNotMoving\": false", extraNodes: """
            { "name": "Crate", "position": [-1, 0, 0], "components": [ { "type": "Engine.Physics.Rigidbody", "useGravity": false }, { "type": "Engine.Physics.SphereCollider", "radius": 0.25 } ] }
            """).RunToUserPlaying();
        course.Host.Invoke(course.Level.PlayerThrowBall);
        var crate = course.Scene.rootNodes.First(n => n.name == "Crate").GetComponent<Engine.Physics.Rigidbody>()!;

        // At 3 units per second for 60 frames the crate goes from x = -1 to about x = 2, past the
        // line.
        course.Host.Invoke(() => crate.velocity = new Vector3(3, 0, 0));
        course.RunFrames(60);

        Assert.True(crate.node.position.X > 1f);
        // The level must be in BallMoving, the state in which an arrival of the ball would end the
        // run; in UserPlaying the check would prove little.
        Assert.Equal(LevelState.State.BallMoving, course.Level.currentState);
    }
}
