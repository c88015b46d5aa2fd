/*
 * Plays the Star levels through a LevelPlayer and its host: injected keys, HUD clicks and recorded
 * runs go in, and signals, sounds and scene state are checked. Two theories run on all eight
 * levels. The replay tests first win StarLevel01 from its recording, keep the live bumps, then
 * compare them with what later passes or a rewind signal and sound. Listeners must be subscribed
 * before the step that raises their events, since they collect only from then on.
 */
using Engine.Input;
using Engine.Physics;
using Engine.Tasks;
using Engine.Ui;
using Game.Ball;
using Game.Booster;
using Game.Common;
using Game.Level;
using Game.Recorder;
using Game.Tests.Support;
using Game.Tests.UiLevel;

namespace Game.Tests.EndToEnd;

/// <summary>The Star chapter played through the game: its levels need the player, and its bumps come back in replays from the recording.</summary>
[Collection(EndToEndCollection.Name)]
public class StarChapterTests
{
    private const string BumpSound = "event:/SFX/Bump";

    /// <summary>
    /// The 00 format pads the number, giving StarLevel01 to StarLevel08.
    /// </summary>
    public static TheoryData<string> StarLevels() => new(Enumerable.Range(1, 8).Select(i => $"StarLevel{i:00}"));

    private static VisualElement Element(GameHost host, string name) => host.Find<Game.Ui.Level.LevelUi>().root!.Q(name)!;

    private static void PressSpace(GameHost host)
    {
        // Press and release are injected with no frame run between them; callers run the frames
        // afterwards.
        host.Runtime.input.InjectKey(Key.Space, true);
        host.Runtime.input.InjectKey(Key.Space, false);
    }

    [Theory]
    [MemberData(nameof(StarLevels))]
    public void A_ball_launched_without_any_tap_wins_no_star_level(string level)
    {
        using var player = new LevelPlayer();
        var wins = player.Host.Record<WinLevelEvent>();
        player.OpenLevel(level);
        PressSpace(player.Host);
        player.Host.RunUntil(() => player.States.Contains(LevelState.State.Fail) || wins.Count > 0, LevelPlayer.MaxFramesPerRun, "the end of the run on " + level);

        Assert.Empty(wins);
        Assert.Contains(LevelState.State.BallMoving, player.States);
    }

    [Theory]
    [MemberData(nameof(StarLevels))]
    public void Every_star_level_wears_the_star_theme(string level)
    {
        using var player = new LevelPlayer();
        player.OpenLevel(level);
        var rendering = player.Host.Runtime.Module<Engine.Rendering.RenderingModule>();
        Assert.Equal("Star", rendering.renderSettings.palette?.name);
        // The last theme the level UI was given.
        Assert.Equal("Set theme Star", player.Host.LogLines().Last(l => l.StartsWith("Set theme ", StringComparison.Ordinal)));
    }

    public static TheoryData<int> ForwardSpeeds() => new() { 1, 3 };

    [Theory]
    [MemberData(nameof(ForwardSpeeds))]
    public void A_recorded_bump_is_heard_once_per_replay_pass_and_never_bumps_live(int speed)
    {
        using var player = new LevelPlayer();
        var host = player.Host;
        var recorder = host.Resolve<GameRecorderService>();
        var bumps = host.Record<BoosterReactEvent>();
        Assert.Equal(LevelMedal.Gold, player.PlayToWin("StarLevel01.testdata.json"));
        // A filtered copy, because the recorded list goes on growing with the replayed bumps.
        var live = bumps.Where(b => !b.isReplay).ToList();
        Assert.Equal(2, live.Count);

        // The player speeds the replay up with the fast-forward button once its controls are shown.
        host.RunUntil(() => Element(host, "ReplayMenu").ClassListContains("replay-menu-container--visible"), 600, "the replay controls");
        // Speed 1 takes no click and speed 3 takes two; the assertion below confirms the result.
        for (int press = 1; press < speed; press++) HudHost.Click(host, Element(host, "Forward"));
        Assert.Equal(speed, recorder.speedIgnorePause);

        // Count from the start of the next pass, over two whole passes (the third start closes the second).
        var passes = new List<(List<BoosterReactEvent> signals, int sounds)>();
        host.Signals.Subscribe<GameRecorderServiceEvent>(e =>
        {
            if (e.type != GameRecorderServiceEvent.Type.StartReplay) return;
            // The start of a pass closes the one before, so its sounds are counted before the
            // records are cleared. The tuple is a value, so the list entry is replaced whole, with
            // the same signals list inside.
            if (passes.Count > 0) passes[^1] = (passes[^1].signals, host.Sounds.CountStarted(BumpSound));
            host.Sounds.ClearRecords();
            passes.Add(([], 0));
        });
        host.Signals.Subscribe<BoosterReactEvent>(e =>
        {
            if (passes.Count > 0) passes[^1].signals.Add(e);
        });
        host.RunUntil(() => passes.Count == 3, LevelPlayer.MaxFramesPerRun, "two replay passes at speed " + speed);

        // The third pass has only begun and its sound count is still 0, so it is left out.
        Assert.All(passes.Take(2), pass =>
        {
            Assert.All(pass.signals, s => Assert.True(s.isReplay, "a live bump in the replay"));
            Assert.Equal(live.Select(b => (b.sender, b.subType)), pass.signals.Select(b => (b.sender, b.subType)));
            Assert.Equal(live.Count, pass.sounds);
        });
    }

    [Fact]
    public void Rewinding_past_the_bumps_hears_each_once_in_reverse_order()
    {
        using var player = new LevelPlayer();
        var host = player.Host;
        var recorder = host.Resolve<GameRecorderService>();
        var bumps = host.Record<BoosterReactEvent>();
        Assert.Equal(LevelMedal.Gold, player.PlayToWin("StarLevel01.testdata.json"));
        // Copied out before the list is cleared below, so the live order survives.
        var live = bumps.Where(b => !b.isReplay).ToList();

        // Let a pass run beyond the last bump, then rewind to the start.
        host.RunUntil(() => recorder.state == GameRecorderService.State.Replaying, 600, "the replay");
        host.RunUntil(() => bumps.Count(b => b.isReplay) == live.Count, 1200, "the replayed bumps");
        // Moves the replay on past the last bump, so that the rewind has to cross it.
        host.RunFrames(10);
        // From here on the list and the sounds hold the rewind only.
        bumps.Clear();
        host.Sounds.ClearRecords();
        HudHost.Click(host, Element(host, "Rewind"));
        Assert.Equal(-1, recorder.direction);
        host.RunUntil(() => recorder.state != GameRecorderService.State.Replaying, 1200, "the rewind to the start");

        Assert.All(bumps, s => Assert.True(s.isReplay));
        // Live bumps A then B must come back as B then A.
        Assert.Equal(live.Select(b => b.sender).Reverse(), bumps.Select(b => b.sender));
        Assert.Equal(live.Count, host.Sounds.CountStarted(BumpSound));
    }

    [Fact]
    public void A_level_reloaded_while_the_ball_is_held_by_ice_gives_the_new_ball_its_free_axes()
    {
        using var player = new LevelPlayer();
        var host = player.Host;
        Assert.True(player.Recorder.Load(Path.Combine(LevelPlayer.DataFolder(host), "StarLevel04.testdata.json")));
        // StartReplay is not awaited: its task runs on while the frames below are run. Starting it
        // by hand lets the test stop on the ice, where PlayToWin would go on to the win.
        host.Invoke(() => player.Recorder.StartReplay(dontChangeTimeScale: true).Forget(host.Log));
        host.RunUntil(() => host.Runtime.scenes.FindComponent<FreezePhysics>() is { active: true }, LevelPlayer.MaxFramesPerRun, "the ball on the ice");
        var oldBall = host.Find<BallState>();
        // Shows that the ice really holds the old ball; without this the check on the new ball
        // would prove little.
        Assert.Equal(RigidbodyConstraints.FreezePositionY, oldBall.GetComponent<Rigidbody>()!.constraints);

        // The player restarts the level with the reset button.
        HudHost.Click(host, Element(host, "ResetButton"));
        // Both conditions are needed: the old level may still be there just after the click, and
        // during the swap there may be no LevelState, which the null-conditional treats as not
        // ready.
        host.RunUntil(() => oldBall.isDestroyed && host.Runtime.scenes.FindComponent<LevelState>()?.currentState == LevelState.State.UserPlaying, 600, "the reload");
        var ball = host.Find<BallState>();
        var body = ball.GetComponent<Rigidbody>()!;
        Assert.Equal(RigidbodyConstraints.None, body.constraints);
        Assert.False(host.Find<FreezePhysics>().active);

        // Launched on the upper deck, it rolls down the slope: nothing holds its height.
        float start = ball.node.position.Y;
        PressSpace(host);
        // The constraints are also tested in motion: the ball must lose half a unit of height
        // within 240 frames.
        host.RunUntil(() => ball.node.position.Y < start - 0.5f, 240, "the ball rolling down from " + start);
    }

    [Fact]
    public void A_star_levels_hint_reads_in_english_then_in_french_when_the_language_changes()
    {
        using var player = new LevelPlayer();
        player.OpenLevel("StarLevel01");
        var hint = player.Host.Runtime.scenes.FindComponent<Engine.Rendering.WorldText>()!;
        Assert.Equal("Bumpers send the ball where their arrows point", hint.text);

        // Only the language is set; the hint found before must change its text with no reload.
        player.Host.Invoke(() => player.Host.Resolve<Engine.Localization.LocalizationManager>().currentLanguage = "fr");
        Assert.Equal("Les bumpers envoient la bille là où pointent leurs flèches", hint.text);
    }
}
