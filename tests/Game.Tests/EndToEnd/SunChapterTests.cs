using Engine.Input;
using Engine.Ui;
using Kestrelworks.Animation;
using Game.Camera;
using Game.Common;
using Game.Level;
using Game.SaveSystem;
using Game.Session;
using Game.Settings;
using Game.Tests.Support;
using Game.Tests.Ui;
using Game.Ui.Level;

namespace Game.Tests.EndToEnd;

/// <summary>The Sun chapter and the game's ending, played through the game's own routing as a player would.</summary>
[Collection(EndToEndCollection.Name)]
public class SunChapterTests
{
    private const string CinematicClass = "cinematic";

    private static string[] SunLevelNames()
    {
        using var host = GameHost.Boot();
        return host.Resolve<LevelsSettings>().GetLevelsByChapter(Chapter.Sun).Select(l => l.scenePath.Split('/')[^1]).ToArray();
    }

    public static TheoryData<string> SunLevels() => new(SunLevelNames());

    private static IEnumerable<LevelSettings> Levels(LevelsSettings catalog) => catalog.levels.Where(l => !l.isChapterScreen);

    private static string Name(LevelSettings level) => level.scenePath.Split('/')[^1];

    [Theory]
    [MemberData(nameof(SunLevels))]
    public void A_ball_launched_without_any_tap_does_not_win(string level)
    {
        using var player = new LevelPlayer();
        var state = player.OpenLevel(level);
        player.Host.Runtime.input.InjectKey(Key.Space, true);
        player.Host.Runtime.input.InjectKey(Key.Space, false);
        player.Host.RunUntil(() => player.States.Contains(LevelState.State.Fail) || state.playerHasWon, 60 * 60, "the end of the run on " + level);
        Assert.Contains(LevelState.State.BallMoving, player.States);
        Assert.False(state.playerHasWon, level + " was won with no tap");
    }

    [Theory]
    [MemberData(nameof(SunLevels))]
    public void Every_sun_level_has_its_hint_in_english_and_french(string level)
    {
        using var player = new LevelPlayer();
        player.OpenLevel(level);
        var hint = player.Host.Runtime.scenes.FindComponent<Kestrelworks.Ui.Localization.LocalizeWorldText>();
        Assert.NotNull(hint);
        var text = player.Host.Runtime.scenes.FindComponent<Engine.Rendering.WorldText>()!;
        string english = text.text;
        player.Host.Invoke(() => player.Host.Resolve<Engine.Localization.LocalizationManager>().currentLanguage = "fr");
        Assert.False(string.IsNullOrWhiteSpace(english));
        Assert.NotEqual(english, text.text);
        Assert.False(string.IsNullOrWhiteSpace(text.text));
    }

    /// <summary>
    /// Per level a bronze counts 1, a silver 2, a gold 3 (the save's medal count). Each gate is out of reach of a
    /// player who took only bronze before it, and within reach of one who took silver on just over half of them.
    /// </summary>
    [Fact]
    public void Chapter_gates_stop_a_bronze_only_player_and_let_a_mostly_silver_player_through()
    {
        using var host = GameHost.Boot();
        var catalog = host.Resolve<LevelsSettings>();
        var gates = catalog.levels.Select((entry, index) => (entry, index)).Where(e => e.entry.isChapterScreen && e.index > 0).ToList();
        Assert.Equal(3, gates.Count);
        foreach (var (gate, index) in gates)
        {
            int scored = catalog.levels.Take(index).Count(l => !l.isChapterScreen && l.maxMedal >= LevelMedal.Silver);
            int bronzeOnly = scored * (int)LevelMedal.Bronze;
            int silvers = scored / 2 + 1;
            int mostlySilver = silvers * (int)LevelMedal.Silver + (scored - silvers) * (int)LevelMedal.Bronze;
            Assert.True(bronzeOnly < gate.requiredMedals, $"Chapter {gate.chapter}: {bronzeOnly} bronze medals open its gate of {gate.requiredMedals}");
            Assert.True(mostlySilver >= gate.requiredMedals, $"Chapter {gate.chapter}: {silvers} silver and {scored - silvers} bronze ({mostlySilver}) miss its gate of {gate.requiredMedals}");
        }
        // Each gate asks for more than the one before it.
        Assert.Equal(gates.Select(g => g.entry.requiredMedals).Order(), gates.Select(g => g.entry.requiredMedals));
    }

    [Fact]
    public void A_player_with_only_bronze_before_the_sun_is_sent_back_at_its_gate()
    {
        using var j = new Journey(progress: (save, catalog) =>
        {
            var lastSky = catalog.GetLevelsByChapter(Chapter.Sky)[^1];
            foreach (var level in Levels(catalog).TakeWhile(l => l != lastSky)) save.MarkLevelAsFinished(level.id, GameMode.Competitive, LevelMedal.Bronze, save: false);
        });
        j.Click("ContinueButton");
        j.ToScreen("ChooseMode");
        j.Click("CompetitiveMode");
        Assert.Equal(Name(j.Catalog.GetLevelsByChapter(Chapter.Sky)[^1]), j.AtLevel());
        Assert.Equal(LevelMedal.Gold, j.PlayToWin());
        Assert.True(j.Save.CountMedals() < j.Catalog.GetChapter(Chapter.Sun)!.requiredMedals);
        j.Click(j.NextLevelButton());
        j.ToScreen("NotEnoughMedals");
        j.Click("MainContainer");
        j.ToScreen("ChooseLevel");
    }

    [Fact]
    public void The_games_ending_plays_as_a_cinematic_then_leads_to_the_finish_and_the_credits()
    {
        using var j = new Journey(progress: (save, catalog) =>
        {
            var start = Levels(catalog).First(l => l.cinematicMode == CinematicMode.StartCinematic);
            foreach (var level in Levels(catalog).TakeWhile(l => l != start)) save.MarkLevelAsFinished(level.id, GameMode.Competitive, level.maxMedal, save: false);
        });
        var host = j.Host;
        var catalog = j.Catalog;
        var cinematics = host.Resolve<CinematicService>();
        var pause = host.Find<PlayPauseService>();
        var pauses = host.Record<PauseGameEvent>();
        var cameraEvents = host.Record<CameraEvent>();
        var hides = new List<int>();
        host.Signals.Subscribe<SceneTransitionAnimatorEvent>(e =>
        {
            if (e.type == SceneTransitionAnimatorEvent.Type.StartHideScene) hides.Add(host.Frame);
        });
        int winFrame = 0;
        host.Signals.Subscribe<WinLevelEvent>(_ => winFrame = host.Frame);
        var levels = Levels(catalog).SkipWhile(l => l.cinematicMode != CinematicMode.StartCinematic).ToList();
        Assert.Equal([CinematicMode.StartCinematic, CinematicMode.Cinematic, CinematicMode.ExitCinematic], levels.Select(l => l.cinematicMode));
        VisualElement Hud() => host.Find<LevelUi>().root!;

        j.Click("ContinueButton");
        j.ToScreen("ChooseMode");
        j.Click("CompetitiveMode");

        // The level that starts it is played as any other, pause and all.
        Assert.Equal(Name(levels[0]), j.AtLevel());
        Assert.False(cinematics.cinematicInProgress);
        Assert.False(Hud().ClassListContains(CinematicClass));
        Assert.True(pause.canPauseGame);
        // the player left the level's menu open while playing
        host.Click(Hud().Q<Button>(null, "ui-icon-button--burger-menu")!);
        Assert.True(Hud().Q("LevelMenu")!.ClassListContains("level-menu--visible"));
        Assert.Equal(LevelMedal.Gold, j.PlayRecordingToWin());

        // Its win starts the cinematic: the bars come in, the HUD's controls go, the pause is refused.
        Assert.True(cinematics.cinematicInProgress);
        Assert.False(pause.canPauseGame);
        host.RunUntil(() => Hud().ClassListContains(CinematicClass), 60, "the bars");
        Assert.False(Hud().Q("LevelMenu")!.ClassListContains("level-menu--visible"));
        pauses.Clear();
        j.Press(Key.P);
        Assert.False(pause.pause);
        Assert.DoesNotContain(pauses, p => p.type == PauseGameEvent.Type.StartPause);

        // Nobody taps: the next level comes by itself once the level's delay is over, and no next-level button shows.
        int hidesBefore = hides.Count;
        host.RunUntil(() => hides.Count > hidesBefore, 60 * 10, "the automatic move to the next level");
        float waited = (hides[^1] - winFrame) / 60f;
        Assert.InRange(waited, levels[0].delayBeforeNextLevel, levels[0].delayBeforeNextLevel + 0.5f);
        Assert.False(j.NextLevelButton().ClassListContains("next-level-button--visible"));

        // The cinematic level: in white, bars from its first frame on, the camera and the pause deaf to the player.
        host.RunUntil(() => host.Find<GameSceneService>().inTransition is false && host.ActiveScene?.name == Name(levels[1]), 600, "the cinematic level");
        Assert.True(Hud().ClassListContains(CinematicClass));
        Assert.Equal(Name(levels[1]), j.AtLevel());
        Assert.Equal(Theme.White, levels[1].theme);
        Assert.Equal("Set theme White", host.LogLines().Last(l => l.StartsWith("Set theme ", StringComparison.Ordinal)));
        Assert.True(cinematics.cinematicInProgress);
        Assert.False(pause.canPauseGame);
        var level = host.Find<LevelState>();
        j.Press(Key.P);
        Assert.False(pause.pause);
        cameraEvents.Clear();
        Scroll(host);
        Assert.Empty(cameraEvents);
        host.Click(Hud().Q<Button>("ResetButton")!);
        host.RunFrames(60);
        Assert.Same(level, host.Find<LevelState>());
        Assert.Equal(LevelState.State.UserPlaying, level.currentState);

        // A ball lost in it reloads the level inside the cinematic, bars and all.
        j.Press(Key.Space);
        host.RunUntil(() => level.isDestroyed && host.Runtime.scenes.FindComponent<LevelState>()?.currentState == LevelState.State.UserPlaying, 60 * 60, "the reload after the fall");
        Assert.True(cinematics.cinematicInProgress);
        Assert.True(Hud().ClassListContains(CinematicClass));
        Assert.False(pause.canPauseGame);

        Assert.Equal(levels[1].maxMedal, j.PlayRecordingToWin());
        hidesBefore = hides.Count;
        host.RunUntil(() => hides.Count > hidesBefore, 60 * 10, "the automatic move to the last level");
        Assert.InRange((hides[^1] - winFrame) / 60f, levels[1].delayBeforeNextLevel, levels[1].delayBeforeNextLevel + 0.5f);

        // The exit level ends it once fully shown: the bars leave, the player has the pause and the camera again.
        Assert.Equal(Name(levels[2]), j.AtLevel());
        Assert.False(cinematics.cinematicInProgress);
        host.RunUntil(() => !Hud().ClassListContains(CinematicClass), 60, "the bars leaving");
        Assert.True(pause.canPauseGame);
        Scroll(host);
        Assert.Contains(cameraEvents, e => e.type == CameraEvent.Type.ControlledByUser);
        // moving the camera pauses the game, now that pausing is allowed again; P resumes it
        Assert.True(pause.pause);
        j.Press(Key.P);
        Assert.False(pause.pause);

        Assert.Equal(LevelMedal.Gold, j.PlayToWin());
        j.Click(j.NextLevelButton());
        j.ToScreen("Finish");
        j.Click("NextButton");
        j.ToScreen("Credits");
    }

    [Fact]
    public void A_cinematic_level_chosen_from_the_level_selection_shows_its_bars_and_its_menu_leads_out_of_the_cinematic()
    {
        using var j = new Journey(progress: (save, catalog) =>
        {
            foreach (var level in Levels(catalog)) save.MarkLevelAsFinished(level.id, GameMode.Competitive, level.maxMedal, save: false);
        });
        var cinematicLevel = Levels(j.Catalog).First(l => l.cinematicMode == CinematicMode.Cinematic);
        var cinematics = j.Host.Resolve<CinematicService>();
        var pause = j.Host.Find<PlayPauseService>();
        j.Click("ChooseLevelButton");
        j.ToScreen("ChooseMode");
        j.Click("CompetitiveMode");
        j.ToScreen("ChooseLevel");
        var screen = j.Host.Find<Game.Ui.ChooseLevelUi>().root!;
        var item = screen.Q(j.Catalog.GetLevelCounterDisplay(cinematicLevel.id, j.Host.Runtime.localization))!;
        screen.Q<ScrollView>("LevelListScrollView")!.ScrollTo(item);
        j.Host.RunFrames(2);
        j.Click(item.Q<Button>()!);

        // The level UI starts with this level: its bars are there from the first show, its score is not.
        Assert.Equal(Name(cinematicLevel), j.AtLevel());
        var hud = j.Host.Find<LevelUi>().root!;
        Assert.True(cinematics.cinematicInProgress);
        Assert.True(hud.ClassListContains(CinematicClass));
        Assert.Equal(Visibility.Hidden, hud.Q("ScoreArea")!.resolvedStyle.visibility);
        Assert.Equal(Visibility.Visible, hud.Q(null, "ui-icon-button--burger-menu")!.resolvedStyle.visibility);

        // Its menu leads to the level selection, and the first level is played with the pause and without bars.
        j.LevelMenu("levels");
        j.ToScreen("ChooseLevel");
        j.Click(j.Host.Find<Game.Ui.ChooseLevelUi>().root!.Q("Level 001")!.Q<Button>()!);
        j.AtLevel();
        Assert.False(cinematics.cinematicInProgress);
        Assert.False(j.Host.Find<LevelUi>().root!.ClassListContains(CinematicClass));
        Assert.True(pause.canPauseGame);
        j.Press(Key.P);
        Assert.True(pause.pause);
    }

    /// <summary>
    /// From a new save, every level of the competitive mode in catalog order, each won with the best medal it offers
    /// through the routing (chapter screens, next-level buttons, the cinematic's own moves), to the finish and the
    /// credits; the medals saved are the whole catalog's.
    /// </summary>
    [Fact]
    public void A_new_player_wins_every_level_with_its_best_medal_in_order_and_reaches_the_credits()
    {
        using var j = new Journey();
        var catalog = j.Catalog;
        var expected = Levels(catalog).ToList();
        var played = new List<string>();

        j.Click("StartButton");
        j.ToScreen("ChooseMode");
        j.Click("CompetitiveMode");
        foreach (var entry in catalog.levels)
        {
            if (entry.isChapterScreen)
            {
                j.ToScreen("Chapter");
                Assert.Equal(Game.Ui.ChapterNames.Display(entry.chapter, j.Host.Resolve<Engine.Localization.LocalizationManager>()), j.Text("ChapterTitle"));
                j.Click("MainContainer");
                continue;
            }
            string level = j.AtLevel();
            played.Add(level);
            Assert.Equal(Name(entry), level);
            if (entry.autoNextLevel)
            {
                Assert.Equal(entry.maxMedal, j.PlayRecordingToWin());
                j.Host.RunUntil(() => j.Host.Find<GameSceneService>().inTransition, 60 * 10, "the move on from " + level);
            }
            else
            {
                Assert.Equal(entry.maxMedal, j.PlayToWin());
                j.Click(j.NextLevelButton());
            }
        }

        Assert.Equal(expected.Select(Name), played);
        Assert.Equal(expected.Select(l => l.maxMedal), j.Wins);
        Assert.All(expected.Where(l => !l.scoreIsDisabled), l => Assert.Equal(LevelMedal.Gold, l.maxMedal));
        Assert.Equal(catalog.CountMedals(), j.Save.CountMedals());
        Assert.All(expected, l => Assert.True(j.Save.LevelIsFinished(l.id, GameMode.Competitive), Name(l) + " is not saved as finished"));

        j.ToScreen("Finish");
        j.Click("NextButton");
        j.ToScreen("Credits");
        j.Click("HomeButton");
        j.ToScreen("MainMenu");
    }

    private static void Scroll(GameHost host)
    {
        host.Runtime.input.InjectPointerMove(Camera.LevelCameraFixture.ScreenCentre);
        host.Runtime.input.InjectScroll(0.1f);
        host.RunFrames(2);
    }
}
