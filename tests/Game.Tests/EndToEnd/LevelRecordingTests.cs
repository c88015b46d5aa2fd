/*
 * Plays the levels' bot recordings in the booted game and checks the medals won, the catalog's
 * coverage, the ball's rest before launch, the reload after a fall and the replay after a win.
 * Each test boots its own LevelPlayer, so game state carries over only between steps of one test.
 * A recording and its level are tied by name alone: "MoonLevel01.testdata.json" belongs to the
 * level whose scenePath ends in "MoonLevel01". Waits run frames until a condition holds, within a
 * frame limit.
 */
using Engine.Input;
using Game.Ball;
using Game.Common;
using Game.Level;
using Game.Recorder;

namespace Game.Tests.EndToEnd;

/// <summary>The shipped levels played as a player would, through their recordings, on the virtual clock.</summary>
[Collection(EndToEndCollection.Name)]
public class LevelRecordingTests
{
    /// <summary>
    /// One case comes from each file in the data folder, so a new recording joins both theories
    /// with no edit here.
    /// </summary>
    public static TheoryData<string> Recordings() => new(LevelPlayer.Recordings());

    [Theory]
    [MemberData(nameof(Recordings))]
    public void Every_recording_wins_its_level_with_gold_twice_in_a_row(string recording)
    {
        using var player = new LevelPlayer();
        var first = player.PlayToWin(recording);
        // The same host plays again, from whatever state the first win left. PlayToWin clears the
        // stored medal and states first, so this result can only come from the second run.
        var second = player.PlayToWin(recording);
        // a level played without a score (a cinematic interlude) wins no medal; every other one offers gold
        var level = player.Host.Resolve<Game.Settings.LevelsSettings>().levels
            .Single(l => !l.isChapterScreen && l.scenePath.Split('/')[^1] + ".testdata.json" == recording);
        // The catalog's maxMedal is checked against the score flag first; otherwise a wrong
        // maxMedal could agree with an equally poor recording on the next line.
        Assert.Equal(level.scoreIsDisabled ? LevelMedal.None : LevelMedal.Gold, level.maxMedal);
        Assert.Equal(level.maxMedal, first);
        Assert.Equal(first, second);
    }

    [Fact]
    public void Every_level_of_the_catalog_has_a_recording()
    {
        using var player = new LevelPlayer();
        // This is the reverse of the theory above: it starts from the catalog, so a level without
        // a file is noticed. Chapter screens are left out because they are not played.
        var recorded = LevelPlayer.Recordings().Select(f => f.Replace(".testdata.json", "", StringComparison.Ordinal)).ToHashSet();
        var levels = player.Host.Resolve<Game.Settings.LevelsSettings>().levels.Where(l => !l.isChapterScreen).Select(l => l.scenePath.Split('/')[^1]);
        Assert.All(levels, l => Assert.Contains(l, recorded));
    }

    [Theory]
    [MemberData(nameof(Recordings))]
    public void The_ball_waits_on_its_start_point_until_the_player_acts(string recording)
    {
        using var player = new LevelPlayer();
        var level = player.OpenLevel(recording.Replace(".testdata.json", "", StringComparison.Ordinal));
        var ball = player.Host.Find<BallState>();
        // Taken only after OpenLevel has seen UserPlaying, so the ball's entry into the level does
        // not count as drift.
        var start = ball.node.position;
        player.Host.RunFrames(180);
        Assert.Equal(LevelState.State.UserPlaying, level.currentState);
        Assert.True(System.Numerics.Vector3.Distance(start, ball.node.position) < 1e-3f, $"the ball drifted from {start} to {ball.node.position}");
    }

    [Fact]
    public void A_ball_launched_without_any_tap_falls_and_the_level_reloads()
    {
        using var player = new LevelPlayer();
        var level = player.OpenLevel("MoonLevel01");
        player.Host.Runtime.input.InjectKey(Key.Space, true);
        player.Host.Runtime.input.InjectKey(Key.Space, false);
        // States keeps each state event since OpenLevel cleared it, so BallMoving can still be
        // found after the failure.
        player.Host.RunUntil(() => player.States.Contains(LevelState.State.Fail), 600, "the fall");
        Assert.Contains(LevelState.State.BallMoving, player.States);
        Assert.False(level.playerHasWon);
        // The level's scene is loaded anew: a fresh level state comes up and the ball enters again.
        player.Host.RunUntil(() => level.isDestroyed && player.Host.Runtime.scenes.FindComponent<LevelState>()?.currentState == LevelState.State.UserPlaying, 600, "the reload");
        // The old LevelState stays referenced through the reload, which lets the test tell a new
        // component from the old one reset.
        Assert.NotSame(level, player.Host.Find<LevelState>());
    }

    [Fact]
    public void After_the_win_the_replay_loops_and_a_rewind_at_speed_3_reaches_the_start_and_plays_again()
    {
        using var player = new LevelPlayer();
        Assert.Equal(LevelMedal.Gold, player.PlayToWin("MoonLevel01.testdata.json"));
        var recorder = player.Host.Resolve<GameRecorderService>();
        var level = player.Host.Find<LevelState>();

        // The replay runs to its end and comes round again.
        player.Host.RunUntil(() => recorder.state == GameRecorderService.State.Replaying, 600, "the first replay");
        player.Host.RunUntil(() => recorder.state != GameRecorderService.State.Replaying, 1200, "the end of the first replay");
        player.Host.RunUntil(() => recorder.state == GameRecorderService.State.Replaying, 600, "the replay again");
        // Coming round again changes the recorder's state, while the level is back in Replay.
        Assert.Equal(LevelState.State.Replay, level.currentState);

        // Rewind, three presses: backward at speed 3.
        player.Host.RunFrames(60);
        for (int i = 0; i < 3; i++) player.Host.Invoke(recorder.IncreaseRewindSpeed);
        Assert.Equal((-1, 3f), (recorder.direction, recorder.speed));
        // Subscribed once the rewind is under way, so the first entry is the first state change
        // after it, not one from the earlier passes.
        var states = new List<LevelState.State>();
        player.Host.Signals.Subscribe<LevelStateEvent>(e => states.Add(e.type));
        player.Host.RunUntil(() => recorder.state != GameRecorderService.State.Replaying, 600, "the rewind to the start");
        // Leaving Replaying could also mean the end of a forward pass; a time at or below zero
        // shows the rewind ran back to the start.
        Assert.True(recorder.currentTime <= 0f, "the rewind ran out at the start, at " + recorder.currentTime);
        player.Host.RunUntil(() => states.Contains(LevelState.State.Replay), 600, "the replay after the rewind");
        Assert.Equal(LevelState.State.PrepareReplay, states[0]);
        Assert.Equal(GameRecorderService.State.Replaying, recorder.state);
    }
}
