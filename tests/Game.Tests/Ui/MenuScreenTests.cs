/*
 * Walks the screens around the levels: main menu, mode choice, chapter, medal gate, credits and
 * finish. Most tests boot a copy of the game whose presenter only writes down the commands it
 * gets, so a button can be checked by its command while the screen stays where it was. Screens
 * that lie behind such a command are therefore loaded by scene path. Waits are counted in frames,
 * and scene transitions are read from the signals they send.
 */
using Engine.Application;
using Engine.Core;
using Engine.Ui;
using Game.Common;
using Game.Session;
using Game.Tests.Support;
using Game.Ui;
using Kestrelworks.Ui.Localization;

namespace Game.Tests.Ui;

public class MenuScreenTests
{
    /// <summary>
    /// These appear only once the player has progress. A first game hides them and shows
    /// StartButton, a returning one does the reverse.
    /// </summary>
    private static readonly string[] Returning = ["ContinueButton", "ChooseLevelButton", "CreditsButton"];

    [Fact]
    public void A_first_game_shows_start_quit_and_join_us_only_and_start_leads_to_the_mode_choice()
    {
        using var assets = MenuTestKit.GameWithPresenter();
        using var host = GameHost.Boot(assets.Assets).RunToMainMenu();

        Assert.True(MenuTestKit.Displayed(host.Element("StartButton")));
        foreach (string name in Returning) Assert.False(MenuTestKit.Displayed(host.Element(name)), name);
        Assert.True(MenuTestKit.Displayed(host.Element("QuitButton")));
        Assert.True(MenuTestKit.Displayed(host.Element("JoinUsButton")));

        host.Click("StartButton");
        host.RunToScreen("ChooseMode");
        // Start reaches the mode choice without asking the presenter for anything.
        Assert.Empty(host.Presenter().commands);
    }

    [Fact]
    public void After_a_finished_level_the_menu_offers_continue_level_selection_and_credits_through_the_presenter()
    {
        using var assets = MenuTestKit.GameWithPresenter();
        // Both boots share this folder, and the first host is disposed before the second starts,
        // so the finished levels can reach the second session only through stored data. The random
        // name keeps runs apart.
        string data = Path.Combine(Path.GetTempPath(), "rollway-menu-tests", Guid.NewGuid().ToString("N"));
        using (var first = GameHost.Boot(assets.Assets, data).RunToMainMenu())
            first.Invoke(() => first.Resolve<GameSession>().MarkAllLevelsFinished());

        using var host = GameHost.Boot(assets.Assets, data).RunToMainMenu();
        Assert.False(MenuTestKit.Displayed(host.Element("StartButton")));
        foreach (string name in Returning) Assert.True(MenuTestKit.Displayed(host.Element(name)), name);

        host.Click("ChooseLevelButton");
        host.Click("CreditsButton");
        host.Click("QuitButton");
        // Click aims at the centre of the element it is given, so the button inside JoinUsButton
        // is looked up first.
        host.Click(MenuButtons.ButtonInside(host.Element("JoinUsButton"))!);
        host.Click(host.Element("SocialNetworks").Q<Button>(null, "social-network-button")!);
        // The list is compared in click order. Five clicks in a row are possible because the
        // recording presenter never leaves the menu. Join us gives \"linktree\", and the first
        // social button gives \"discord\".
        Assert.Equal(["GotoChooseLevel", "GotoCredits", "QuitGame", "OpenSocialNetwork linktree", "OpenSocialNetwork discord"], host.Presenter().commands);
        Directory.Delete(data, recursive: true);
    }

    [Fact]
    public void With_the_game_s_own_presenter_join_us_opens_the_link_page_and_the_menu_goes_on()
    {
        using var host = GameHost.Boot().RunToMainMenu();
        host.Click(MenuButtons.ButtonInside(host.Element("JoinUsButton"))!);
        // No copy with a recording presenter is used here, so the click runs through the real one
        // and ends in the application's list of opened links.
        Assert.Equal([Game.Ui.Level.SocialNetworkLinks.LinkPage], host.Runtime.app.openedLinks);
        host.Click("StartButton");
        host.RunToScreen("ChooseMode");
    }

    /// <summary>
    /// Case makes no difference, so \"CHILL\" gives Chill. The last four rows, null among them,
    /// must return Competitive and not throw.
    /// </summary>
    [Theory]
    [InlineData("Chill", GameMode.Chill)]
    [InlineData("chill", GameMode.Chill)]
    [InlineData("CHILL", GameMode.Chill)]
    [InlineData("Competitive", GameMode.Competitive)]
    [InlineData("competitive", GameMode.Competitive)]
    [InlineData("1", GameMode.Competitive)]
    [InlineData("Relax", GameMode.Competitive)]
    [InlineData("", GameMode.Competitive)]
    [InlineData(null, GameMode.Competitive)]
    public void A_mode_key_names_a_mode_in_any_case_and_anything_else_is_competitive(string? key, GameMode mode) =>
        Assert.Equal(mode, ChooseModeUi.ParseGameMode(key));

    [Fact]
    public void Choosing_chill_sets_the_mode_plays_the_click_and_moves_on_to_the_first_chapter()
    {
        using var assets = MenuTestKit.GameWithPresenter();
        using var host = GameHost.Boot(assets.Assets).RunToMainMenu();
        host.Click("StartButton");
        host.RunToScreen("ChooseMode");
        // Recording starts after the click on StartButton, so the single event expected below
        // belongs to ChillMode.
        var clicks = host.Record<ClickButtonUiEvent>();

        host.Click("ChillMode");
        Assert.Equal(GameMode.Chill, host.Resolve<GameSession>().gameMode);
        Assert.Single(clicks);
        host.RunToScreen("Chapter");
    }

    /// <summary>
    /// The level id that puts the session in the second chapter, whose screen shows \"Chapter 2\"
    /// and \"Star\".
    /// </summary>
    private const string StarChapter = "19b8d7e6-4a3c-42b1-9d0e-5f6a7b8c9d04";

    /// <summary>
    /// Boots to the main menu, then opens the chapter screen for the given level id and collects
    /// the transition events sent from then on. The caller owns the returned host and must dispose
    /// it before the assets it runs on.
    /// </summary>
    private static (GameHost host, List<Kestrelworks.Animation.SceneTransitionAnimatorEvent.Type> transitions) OnChapterScreen(TempAssets assets, string chapterId)
    {
        var host = GameHost.Boot(assets.Assets).RunToMainMenu();
        // The session must hold the level before the scene loads, as the screen takes its number
        // and name from it.
        host.Invoke(() => host.Resolve<GameSession>().SetCurrentLevelFromLevelId(chapterId));
        var transitions = new List<Kestrelworks.Animation.SceneTransitionAnimatorEvent.Type>();
        host.Signals.Subscribe<Kestrelworks.Animation.SceneTransitionAnimatorEvent>(e => transitions.Add(e.type));
        host.LoadScene("Scenes/Chapter");
        host.RunFrames(2);
        return (host, transitions);
    }

    [Fact]
    public void The_second_chapter_screen_shows_its_number_and_name_and_moves_on_after_four_seconds()
    {
        using var assets = MenuTestKit.GameWithPresenter();
        var (host, transitions) = OnChapterScreen(assets, StarChapter);
        // With using, the underscore is a real variable and not a discard, so the host is disposed
        // at the end of the test.
        using var _ = host;
        Assert.Equal("Chapter 2", ((TextElement)host.Element("ChapterNumber")).text);
        Assert.Equal("Star", ((TextElement)host.Element("ChapterTitle")).text);
        Assert.Equal("2", host.Find<LocalizeElement>().GetParameterValue("number"));

        // Counting 60 frames to a second, four seconds are 240 frames. With the two frames run
        // while opening, this stops at 232, just short, and the next 20 reach 252, just past.
        host.RunFrames(230);
        Assert.Empty(transitions);
        host.RunFrames(20);
        Assert.Equal(Kestrelworks.Animation.SceneTransitionAnimatorEvent.Type.StartHideScene, Assert.Single(transitions));
    }

    [Fact]
    public void A_tap_on_the_chapter_screen_after_a_second_moves_on_at_once()
    {
        using var assets = MenuTestKit.GameWithPresenter();
        var (host, transitions) = OnChapterScreen(assets, StarChapter);
        using var _ = host;
        // Sixty frames let the first second pass. The total stays far below the 240 frames of the
        // screen's own wait, so an event seen now comes from the tap.
        host.RunFrames(60);
        host.Click("MainContainer");
        host.RunFrames(1);
        Assert.Equal(Kestrelworks.Animation.SceneTransitionAnimatorEvent.Type.StartHideScene, transitions[0]);
    }

    [Fact]
    public void A_tap_on_the_medal_gate_while_a_transition_runs_is_ignored_and_its_wait_goes_on()
    {
        using var assets = MenuTestKit.GameWithPresenter();
        using var host = GameHost.Boot(assets.Assets);
        var transitions = new List<Kestrelworks.Animation.SceneTransitionAnimatorEvent.Type>();
        host.RunFrames(1);
        host.Signals.Subscribe<Kestrelworks.Animation.SceneTransitionAnimatorEvent>(e => transitions.Add(e.type));
        // the start-up transition is running: the gate's tap must not cut its wait
        host.LoadScene("Scenes/NotEnoughMedals");
        host.RunFrames(2);
        // Checks the condition the test depends on: without a running transition the tap would not
        // be one to ignore.
        Assert.True(host.Resolve<Game.Level.GameSceneService>().inTransition);
        host.Click("MainContainer");
        var gate = host.Find<NotEnoughMedals>();
        host.RunToMainMenu();
        // Reaching the main menu has not removed the gate, so its wait can still run out.
        Assert.False(gate.isDestroyed);
        // Start-up adds events of its own, so only growth from this count matters. None may come
        // in the next 60 frames, which shows that the tap was not kept for later, and at least one
        // must come in the 150 after that.
        int before = transitions.Count;
        host.RunFrames(60);
        Assert.Equal(before, transitions.Count);
        host.RunFrames(150);
        Assert.True(transitions.Count > before, "the gate's own wait moves on after its four seconds");
    }

    [Fact]
    public void Ten_clicks_on_the_credits_logo_unlock_every_level_once()
    {
        using var assets = MenuTestKit.GameWithPresenter();
        using var host = GameHost.Boot(assets.Assets).RunToMainMenu();
        // The scene is loaded directly because a click on CreditsButton would only be recorded.
        host.LoadScene("Scenes/Credits");
        host.RunFrames(2);
        var session = host.Resolve<GameSession>();
        var logo = host.Element("Logo");

        // Nine clicks are one short of the unlock, so neither the log line nor the session may
        // have changed.
        for (int i = 0; i < 9; i++) host.Click(logo);
        Assert.False(host.LogContains("Unlock all levels"));
        Assert.True(session.IsFirstGame());

        host.Click(logo);
        Assert.True(host.LogContains("Unlock all levels", LogLevel.Info));
        Assert.False(session.IsFirstGame());

        // The eleventh click still raises the counter to 11 but must not unlock again. The log
        // lines are compared whole, so exactly one may equal the message.
        host.Click(logo);
        Assert.Single(host.LogLines(), l => l == "Unlock all levels");
        Assert.Equal(11, host.Find<CreditsUi>().counter);

        host.Click("HomeButton");
        Assert.Equal(["GotoHome"], host.Presenter().commands);
    }

    [Fact]
    public void The_finish_screen_thanks_the_player_and_leads_on_to_the_credits()
    {
        using var assets = MenuTestKit.GameWithPresenter();
        using var host = GameHost.Boot(assets.Assets).RunToMainMenu();
        host.LoadScene("Scenes/Finish");
        host.RunFrames(2);
        var thanks = (TextElementTranslated)host.Element("ThanksDescription");
        // The key is the term looked up in the language tables, and the text is what the player
        // reads. Checking both shows that the term was found and translated.
        Assert.Equal("This is the end", thanks.translationKey);
        Assert.StartsWith("You have rolled through every chapter", thanks.text, StringComparison.Ordinal);

        host.Click("ShareFeedbackButton");
        Assert.Equal(["OpenSocialNetwork feedback"], host.Presenter().commands);
    }

    [Fact]
    public void The_version_label_shows_the_application_version()
    {
        using var host = GameHost.Boot().RunToMainMenu();
        Assert.Equal(host.Runtime.app.version, ((TextElement)host.Element("Version")).text);
        // Without this, an empty label and an empty version would count as a match.
        Assert.NotEqual("", host.Runtime.app.version);
    }
}
