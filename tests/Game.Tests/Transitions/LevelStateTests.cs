/*
 * Drives LevelState and CurrentLevelService inside a running game and checks the ball's launch,
 * resets, score and medals. Most tests open a level through the scene service, so the level, the
 * session and the level UI are set up as in play; those that need the state to hold still use a
 * bare level instead. Starting scores and medal thresholds are set by editing a temporary copy of
 * the catalog before the host boots, and state changes are observed through recorded events.
 */
using Game.Common;
using Game.Level;
using Game.Session;
using Game.Tests.Support;
using Kestrelworks.Animation;

namespace Game.Tests.Transitions;

/// <summary>What the level's state and score already answer: the hand-over, resets and the medal of the score.</summary>
public class LevelStateTests
{
    /// <summary>
    /// The menu has to be reached first, because a level jump is refused while the game is
    /// bootstrapping. The caller disposes the host, and declares any assets before it so that they
    /// are released after it.
    /// </summary>
    private static GameHost OnLevel(string level, TempAssets? assets = null)
    {
        var host = GameHost.Boot(assets?.Assets).RunToMainMenu();
        host.RunTask(() => host.Resolve<GameSceneService>().TestGotoLevel(level));
        return host;
    }

    [Fact]
    public void A_level_state_enters_init_on_its_first_frame_and_fires_each_change_once()
    {
        // The level is loaded directly, without a transition, so that it can be seen in Unknown
        // before its first frame.
        using var host = GameHost.Boot();
        var states = host.Record<LevelStateEvent>();
        var scene = host.LoadScene("Scenes/Levels/MoonLevel01");
        var level = scene.FindComponent<LevelState>()!;
        Assert.Equal(LevelState.State.Unknown, level.currentState);

        host.RunFrames(2);
        host.Invoke(level.PlayerThrowBall);
        // The second throw finds the ball already moving and publishes nothing, so BallMoving
        // appears once in the list.
        host.Invoke(level.PlayerThrowBall);

        Assert.Equal([LevelState.State.Init, LevelState.State.BallMoving], states.Select(s => s.type));
        Assert.All(states, s => Assert.Same(level, s.sender));
    }

    [Fact]
    public void A_player_reset_reloads_the_level_scene_at_once()
    {
        using var host = OnLevel("MoonLevel02");
        var old = host.Runtime.scenes.GetSceneByPath("Scenes/Levels/MoonLevel02")!;
        var reloads = host.Record<SceneTransitionAnimatorEvent>();

        host.Invoke(host.Resolve<CurrentLevelService>().ResetLevel);
        // No frame has run since the command, so the event must have been published during the
        // call itself; otherwise the list would still be empty here.
        Assert.Equal(SceneTransitionAnimatorEvent.Type.Reload, reloads[0].type);
        host.RunUntil(() => !host.Resolve<GameSceneService>().inTransition, 120);

        // The path list alone would look the same without a reload. The invalid old scene shows
        // that it was replaced.
        Assert.False(old.IsValid());
        Assert.Equal(["Scenes/Common", "Scenes/Ui/LevelUi", "Scenes/Levels/MoonLevel02"], host.LoadedScenes);
        host.RunFrames(1);
        // A new run: the reloaded level starts over and brings its ball in.
        Assert.Contains(host.Resolve<CurrentLevelService>().currentState, new[] { LevelState.State.Init, LevelState.State.BallEntry, LevelState.State.BallAboutToEnter });
    }

    [Fact]
    public void A_failed_ball_sets_fail_then_reloads_half_a_second_later()
    {
        using var host = OnLevel("MoonLevel01");
        var level = host.Find<LevelState>();
        var reloads = host.Record<SceneTransitionAnimatorEvent>();
        float start = host.Runtime.time.time;
        float? reloadAt = null;
        // The ??= keeps the time of the first event, so the fade events that may follow the reload
        // do not overwrite it.
        host.Signals.Subscribe<SceneTransitionAnimatorEvent>(e => reloadAt ??= host.Runtime.time.time);

        // Fail is set before the wait begins, so it can be checked without running a frame. The
        // reload may then fall up to one frame late, which gives a range of 0.5 to about 0.517
        // seconds plus a rounding margin.
        host.Start(() => level.ResetLevel(LevelState.ResetLevelReason.BallFail));
        Assert.Equal(LevelState.State.Fail, level.currentState);
        host.RunUntil(() => reloads.Count > 0, 60);

        Assert.InRange(reloadAt!.Value - start, 0.5f - 1e-4f, 0.5f + 1f / 60f + 1e-4f);
    }

    [Fact]
    public void The_next_level_command_waits_for_the_end_of_the_run()
    {
        // A bare level: a real ball rolling in would move the state on by itself.
        using var course = BareLevel.Open();
        var host = course.Host;
        var level = course.Level;
        var transitions = host.Record<SceneTransitionAnimatorEvent>();

        // The command is tried before the launch and again while the ball moves. Both must be
        // ignored without an error, and the five frames leave time for a delayed transition to
        // show itself.
        host.Invoke(host.Resolve<CurrentLevelService>().NextLevel);
        host.Invoke(level.PlayerThrowBall);
        host.Invoke(host.Resolve<CurrentLevelService>().NextLevel);
        host.RunFrames(5);

        Assert.Empty(transitions);
        Assert.Equal(LevelState.State.BallMoving, level.currentState);
    }

    /// <summary>
    /// With rising thresholds the score must reach the value: 2 against 1, 2, 3 gives Silver. When
    /// they fall from bronze to gold, a lower score is better: 2 against 2, 1, 0 meets Bronze
    /// alone, 0 meets Gold, and 3 is above them all and earns nothing.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 2, 3, "Gold")]
    [InlineData(2, 1, 2, 3, "Silver")]
    [InlineData(0, 1, 2, 3, "None")]
    [InlineData(0, 2, 1, 0, "Gold")]
    [InlineData(3, 2, 1, 0, "None")]
    [InlineData(2, 2, 1, 0, "Bronze")]
    public void The_medal_is_the_best_one_the_score_meets_with_inverted_thresholds_read_the_other_way(int score, int bronze, int silver, int gold, string medal)
    {
        using var assets = TempAssets.CopyOfGame().EditCatalog(levels =>
        {
            var entry = TempAssets.Entry(levels, "MoonLevel01");
            // The level starts with this score, so the medal can be read straight after opening
            // it, with no play needed.
            entry["_initialScore"] = score;
            entry["_bronze"]!["score"] = bronze;
            entry["_silver"]!["score"] = silver;
            entry["_gold"]!["score"] = gold;
        });
        using var host = OnLevel("MoonLevel01", assets);
        var current = host.Resolve<CurrentLevelService>();

        Assert.Equal(score, current.currentScore);
        Assert.Equal(Enum.Parse<LevelMedal>(medal), current.currentMedal);
    }

    [Fact]
    public void Without_score_the_level_starts_at_zero_and_earns_no_medal_and_blocks_stay_playable()
    {
        using var host = OnLevel("MoonLevel01");
        // The mode is changed while the level is already open, so the level is reloaded to start
        // again under the new mode.
        host.Resolve<GameSession>().gameMode = GameMode.Chill;
        host.RunTask(host.Resolve<GameSceneService>().Reload);
        host.RunFrames(1);
        var current = host.Resolve<CurrentLevelService>();
        var level = host.Find<LevelState>();

        Assert.Equal(0, current.currentScore);
        Assert.Equal(LevelMedal.None, current.currentMedal);
        Assert.True(level.playerCanInteractWithBlock);
        // A score of zero must not count as having run out of actions in this mode, unlike in the
        // competitive one, where it blocks the player.
        Assert.False(level.userPlayingButNoActionLeft);
    }

    [Fact]
    public void An_initial_score_above_the_maximum_starts_at_the_maximum_and_reports_the_value_asked()
    {
        using var assets = TempAssets.CopyOfGame().EditCatalog(levels =>
        {
            var entry = TempAssets.Entry(levels, "MoonLevel01");
            entry["_initialScore"] = 9;
            entry["_maxScore"] = 6;
        });
        using var host = GameHost.Boot(assets.Assets).RunToMainMenu();
        // Recording starts before the jump, because the score is set while the level opens.
        var scores = host.Record<CurrentScoreChangedEvent>();
        host.RunTask(() => host.Resolve<GameSceneService>().TestGotoLevel("MoonLevel01"));

        // The event carries the 9 that was asked for, while the service holds the 6 it was limited
        // to. A listener that needs the real score has to read currentScore.
        Assert.Equal([new CurrentScoreChangedEvent(9)], scores);
        Assert.Equal(6, host.Resolve<CurrentLevelService>().currentScore);
    }

    [Fact]
    public void With_energy_left_the_player_may_act_before_the_launch_and_there_is_an_action_left()
    {
        using var host = OnLevel("MoonLevel01");
        var level = host.Find<LevelState>();
        Assert.True(level.stateCanInteractAndBallNotMoving);
        Assert.True(level.playerCanInteractWithBlock);
        Assert.False(level.userPlayingButNoActionLeft);

        // The launch ends the phase before the ball moves, but blocks stay usable as long as there
        // is energy, so the two properties must not be treated as one.
        host.Invoke(level.PlayerThrowBall);
        Assert.False(level.stateCanInteractAndBallNotMoving);
        Assert.True(level.playerCanInteractWithBlock);
        Assert.False(level.userPlayingButNoActionLeft);
    }

    /// <summary>
    /// Energy is the level's score, so an initial score of 0 leaves nothing to spend.
    /// </summary>
    [Fact]
    public void With_no_energy_before_the_launch_the_player_cannot_act_on_blocks()
    {
        // No energy, and no medal either: bronze at 1.
        using var course = BareLevel.Open(assets => assets.EditCatalog(levels =>
        {
            var entry = TempAssets.Entry(levels, BareLevel.LevelName);
            entry["_initialScore"] = 0;
            // The whole node is replaced, so the medal is enabled with a threshold of 1 whatever
            // the entry held before.
            entry["_bronze"] = new System.Text.Json.Nodes.JsonObject { ["enabled"] = true, ["score"] = 1 };
        }));
        var level = course.Level;

        Assert.False(level.playerCanInteractWithBlock);
        Assert.True(level.userPlayingButNoActionLeft);
    }
}
