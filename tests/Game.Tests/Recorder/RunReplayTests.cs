using Engine.Input;
using Game.Bot;
using Game.Common;
using Game.Level;
using Game.Recorder;
using Tests.Scripts.Replay;

namespace Game.Tests.Recorder;

/// <summary>The whole chain on a real course: the bot records a launch, the run is recorded and replayed in a loop, the recording wins again.</summary>
public class RunReplayTests
{
    private static void PressSpace(Support.GameHost host)
    {
        host.Runtime.input.InjectKey(Key.Space, true);
        host.Runtime.input.InjectKey(Key.Space, false);
        host.RunFrames(3);
    }

    [Fact]
    public void A_launch_recorded_by_the_bot_wins_and_the_run_replays_in_a_loop_with_the_ball_following_its_recording()
    {
        using var course = RunCourse.Write();
        var host = course.Open();
        var bot = host.Resolve<BotRecorder>();
        var recorder = host.Resolve<GameRecorderService>();
        var wins = host.Record<WinLevelEvent>();
        var ballRecorder = course.Ball.GetComponent<BallRecordAndReplay>()!;

        host.Invoke(bot.StartRecord);
        host.RunFrames(20);
        PressSpace(host);
        Assert.Equal(LevelState.State.BallMoving, course.Level.currentState);
        Assert.True(recorder.IsRecording());
        host.RunUntil(() => course.Level.currentState == LevelState.State.PrepareReplay, 400, "The finish");

        // The end of the run stopped the bot's recording; the run's goes on until the replay starts.
        Assert.Equal(BotRecorder.State.Idle, bot.currentState);
        var launch = Assert.Single(bot.currentRecord.records);
        Assert.Equal(RunCourse.BallId, launch.target);
        Assert.True(recorder.IsRecording());

        host.RunUntil(() => course.Level.currentState == LevelState.State.Replay, 600, "The replay");
        var recorded = ballRecorder.records.ToList();
        Assert.Equal([LevelMedal.Gold], wins.Select(w => w.levelMedal));
        Assert.True(recorder.IsReplaying());
        host.RunFrames(60);
        // One second into the replay the ball stands where it stood one second into the run.
        int nearest = ballRecorder.GetRecordIndexClosestToTime(recorder.currentTime);
        Assert.Equal(recorded[nearest].position, course.Ball.position);
        Assert.InRange(course.Ball.position.X, -2.2f, -1.8f);

        // The replay reaches its end and loops; the win is not fired again.
        host.RunUntil(() => course.Level.currentState == LevelState.State.PrepareReplay, 400, "The end of the replay");
        host.RunUntil(() => course.Level.currentState == LevelState.State.Replay, 600, "The next replay");
        Assert.Single(wins);
    }

    [Fact]
    public void Rewinding_at_speed_three_reaches_the_start_and_the_replay_plays_again()
    {
        using var course = RunCourse.Write();
        var host = course.Open();
        var recorder = host.Resolve<GameRecorderService>();
        PressSpace(host);
        host.RunUntil(() => course.Level.currentState == LevelState.State.Replay, 1000, "The replay");
        host.RunFrames(90);

        host.Invoke(recorder.IncreaseRewindSpeed);
        host.Invoke(recorder.IncreaseRewindSpeed);
        host.Invoke(recorder.IncreaseRewindSpeed);
        Assert.Equal((-1, 3f), (recorder.direction, recorder.speed));
        var stops = host.Record<GameRecorderServiceEvent>();
        // 1.5 s of replay rewound three times as fast: about half a second.
        int frames = host.RunUntil(() => course.Level.currentState == LevelState.State.PrepareReplay, 60, "The start");

        Assert.InRange(frames, 25, 35);
        Assert.Contains(stops, s => s.type == GameRecorderServiceEvent.Type.StopReplay && s.frame == GameRecorderServiceEvent.Frame.First);
        host.RunUntil(() => course.Level.currentState == LevelState.State.Replay, 600, "The replay after the rewind");
        Assert.True(recorder.IsReplaying());
    }

    [Fact]
    public void The_replay_command_wins_the_course_from_its_recording_twice_with_the_same_medal()
    {
        using var course = RunCourse.Write();
        var file = course.WriteRecording(launchAt: 0.3f);

        for (int run = 0; run < 2; run++)
        {
            using var runtime = Support.TestRuntime.Create(Path.Combine(course.Assets.Root, "Data" + run), course.Assets.Assets);
            var output = new StringWriter();
            var error = new StringWriter();

            int code = new ReplayRunner(runtime, file, output, error).Run();

            Assert.True(code == ReplayRunner.Won, error.ToString());
            Assert.Equal("Win Gold", output.ToString().Trim());
        }
    }
}
