/*
 * Boots the real game, either to the main menu through GameHost or into a level with its HUD
 * through HudHost, and checks what the level UI presenter answers and what its commands do to the
 * services behind it. A test resolves the presenter from the host, changes the game through the
 * session, a signal, a service or a HUD element, and reads the effect on the other side. Effects
 * that take several frames are waited for with RunFrames, RunUntil or RunToState before the
 * asserts. Each test builds its own host and disposes it at its end, so tests share no game state.
 */
using Engine.Hosting;
using Engine.Composition;
using Engine.Ui;
using Game.Audio;
using Game.Common;
using Game.Level;
using Game.Recorder;
using Game.Session;
using Game.Settings;
using Game.Tests.Support;
using Game.Ui.Level;
using Kestrelworks.Animation;

namespace Game.Tests.UiLevel;

/// <summary>The game's own presenter, in the game, against the real services.</summary>
public class LevelUiPresenterTests
{
    private static ILevelUiPresenter Presenter(GameHost host) => host.Resolve<ILevelUiPresenter>();

    /// <summary>
    /// Looks the controller up by its id in the common scope and throws when there is none, so a
    /// missing binding shows up here and not as a null reference in a later assert.
    /// </summary>
    private static IVolumeController MasterVolume(GameHost host) =>
        host.Composition.common!.TryResolveId<IVolumeController>(LevelUiPresenter.MasterVolumeId) ?? throw new InvalidOperationException("No master volume");

    private static LevelState Level(GameHost host) => host.Find<LevelState>();

    [Fact]
    public void It_is_one_instance_under_its_own_type_and_its_interface()
    {
        using var host = GameHost.Boot().RunToMainMenu();
        // Assert.Same compares references: two separate presenters would fail here even if they
        // gave equal answers.
        Assert.Same(host.Resolve<LevelUiPresenter>(), host.Resolve<ILevelUiPresenter>());
    }

    [Fact]
    public void Before_any_level_reports_the_player_is_not_playing_and_the_level_is_initializing()
    {
        // No level has been chosen yet, so the queries must fall back to neutral values: null
        // score, no medal, empty texts, score off.
        using var host = GameHost.Boot().RunToMainMenu();
        var presenter = Presenter(host);
        Assert.False(presenter.UserIsPlaying());
        Assert.True(presenter.LevelIsInitializing());
        Assert.False(presenter.CurrentLevelIsValid());
        Assert.True(presenter.ScoreIsDisabled());
        Assert.Null(presenter.CurrentScore());
        Assert.Equal(LevelMedal.None, presenter.CurrentMedal());
        Assert.Equal("", presenter.CurrentLevelCounterDisplay());
        Assert.Equal("", presenter.CurrentLevelTitleDisplay());
        Assert.Equal(CinematicMode.None, presenter.GetCinematicMode());
        // Settings have no neutral value, so this query throws where the others fall back; a
        // caller has to check CurrentLevelIsValid first.
        Assert.Throws<InvalidLevelException>(() => presenter.CurrentLevelSettings());
    }

    [Fact]
    public void It_follows_the_state_machine_that_reported_last_and_keeps_it_after_the_level_goes()
    {
        using var hud = HudHost.OpenLevel();
        var presenter = Presenter(hud.Game);
        var level = Level(hud.Game);
        // The state reached by the time the HUD is open is not fixed here, so the expected answers
        // are computed from the level's own state and hold whichever it is.
        Assert.Equal(level.currentState is LevelState.State.Init or LevelState.State.BallEntry, presenter.LevelIsInitializing());
        Assert.Equal(level.currentState == LevelState.State.UserPlaying, presenter.UserIsPlaying());

        // The throw takes the level past both Init or BallEntry and UserPlaying, so both queries
        // must turn false.
        hud.Game.Invoke(level.PlayerThrowBall);
        Assert.False(presenter.LevelIsInitializing());
        Assert.False(presenter.UserIsPlaying());

        // a state machine that has not started yet reports neither
        var sleeping = hud.Game.Runtime.scenes.CreateNode("Other");
        // The node is switched off before the component is added, which keeps the new LevelState
        // from starting. On an active node it could enter a real state and the case would be lost.
        sleeping.SetActive(false);
        var fresh = sleeping.AddComponent<LevelState>();
        hud.Fire(new LevelStateEvent(fresh, LevelState.State.Unknown));
        Assert.False(presenter.LevelIsInitializing());

        // the level's state machine reports again, then its scene goes: the presenter still answers from it
        hud.Fire(new LevelStateEvent(level, LevelState.State.BallMoving));
        hud.Game.RunUntilDone(hud.Game.Start(() => hud.Game.Runtime.scenes.UnloadSceneAsync("Scenes/Levels/MoonLevel01")));
        // Makes sure the level really is gone; otherwise the next assert would only repeat the
        // answer of a living state machine.
        Assert.True(level.isDestroyed);
        Assert.False(presenter.LevelIsInitializing());

        // until the next level starts
        hud.Game.LoadScene("Scenes/Levels/MoonLevel02");
        // Two frames let the new level's state machine start and report. The answer then changes
        // from false to true, which shows that the presenter has let go of the destroyed one.
        hud.RunFrames(2);
        Assert.True(presenter.LevelIsInitializing());
    }

    [Fact]
    public void In_a_level_it_serves_the_level_s_score_medal_texts_and_settings()
    {
        using var hud = HudHost.OpenLevel();
        var presenter = Presenter(hud.Game);
        var settings = hud.Game.Resolve<GameSession>().currentLevelSettings;

        Assert.True(presenter.CurrentLevelIsValid());
        // The very settings object held by the session is expected, not an equal copy.
        Assert.Same(settings, presenter.CurrentLevelSettings());
        Assert.False(presenter.ScoreIsDisabled());
        Assert.Equal(settings.initialScore, presenter.CurrentScore());
        Assert.Equal(hud.Game.Resolve<CurrentLevelService>().currentMedal, presenter.CurrentMedal());
        Assert.Equal("Level 001", presenter.CurrentLevelCounterDisplay());
        Assert.Equal("First Roll", presenter.CurrentLevelTitleDisplay());
    }

    [Fact]
    public void The_texts_follow_the_current_language()
    {
        using var hud = HudHost.OpenLevel();
        // The language changes after the level has opened, so a text stored at opening would still
        // be English and fail.
        hud.Game.Invoke(() => hud.Game.Runtime.localization.currentLanguage = "fr");
        Assert.Equal("Niveau 001", Presenter(hud.Game).CurrentLevelCounterDisplay());
        Assert.Equal("Premier roulé", Presenter(hud.Game).CurrentLevelTitleDisplay());
    }

    /// <summary>
    /// The chill mode turns the score off whatever the level. In the competitive mode the level
    /// decides: only MoonLevel01 keeps its score, while the edited MoonLevel02, a chapter screen
    /// and a scene name that matches no level have none.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Chill, "MoonLevel01", true)]
    [InlineData(GameMode.Chill, "MoonLevel02", true)]
    [InlineData(GameMode.Competitive, "MoonLevel01", false)]
    [InlineData(GameMode.Competitive, "MoonLevel02", true)]
    [InlineData(GameMode.Competitive, "Chapter", true)]
    [InlineData(GameMode.Competitive, "nowhere", true)]
    public void The_score_is_off_in_the_chill_mode_and_on_levels_without_score_or_chapter_screens(GameMode mode, string entry, bool disabled)
    {
        // the second Moon level is made a level without score for the occasion
        using var assets = TempAssets.CopyOfGame().EditCatalog(levels => TempAssets.Entry(levels, "MoonLevel02")["_disableScore"] = true);
        // The catalog is edited before the boot because the game is started from these copied
        // assets.
        using var host = GameHost.Boot(assets.Assets).RunToMainMenu();
        var session = host.Resolve<GameSession>();
        host.Invoke(() =>
        {
            session.gameMode = mode;
            // "Chapter" is a marker of this test, not a scene name: it selects the first entry of
            // the session's levels by its id.
            if (entry == "Chapter") session.SetCurrentLevelFromLevelId(session.levels[0].id);
            else session.SetCurrentLevelFromSceneName(entry);
        });
        Assert.Equal(disabled, Presenter(host).ScoreIsDisabled());
    }

    [Fact]
    public void The_cinematic_mode_is_the_current_level_s()
    {
        using var assets = TempAssets.CopyOfGame().EditCatalog(levels => TempAssets.Entry(levels, "MoonLevel02")["_cinematicMode"] = "ExitCinematic");
        using var host = GameHost.Boot(assets.Assets).RunToMainMenu();
        // Only the session's current level is set and its scene is not awaited, so the mode is
        // taken from the level's settings.
        host.Invoke(() => host.Resolve<GameSession>().SetCurrentLevelFromSceneName("MoonLevel02"));
        Assert.Equal(CinematicMode.ExitCinematic, Presenter(host).GetCinematicMode());
    }

    [Fact]
    public void The_volume_is_the_master_volume_in_percent_both_ways()
    {
        using var host = GameHost.Boot().RunToMainMenu();
        var presenter = Presenter(host);
        var master = MasterVolume(host);

        // Percent on the presenter's side, a fraction on the controller's: 50 must arrive as 0.5,
        // and 0.25 must be read back as 25. The tolerance in decimals allows for float rounding.
        host.Invoke(() => presenter.SetAudioVolume(50f));
        Assert.Equal(0.5f, master.GetVolume(), 4);
        host.Invoke(() => master.SetVolume(0.25f));
        Assert.Equal(25f, presenter.GetAudioVolume(), 3);
    }

    [Fact]
    public void The_hud_s_slider_drives_the_master_volume()
    {
        using var hud = HudHost.OpenLevel();
        var slider = (Slider)hud.Element("VolumeSlider");
        Assert.Equal(MasterVolume(hud.Game).GetVolume() * 100f, slider.value, 3);

        hud.Game.Invoke(() => slider.value = 40f);
        Assert.Equal(0.4f, MasterVolume(hud.Game).GetVolume(), 4);
        // Zero is the edge case: besides muting the master volume, it must give the volume element
        // its sound-off class.
        hud.Game.Invoke(() => slider.value = 0f);
        Assert.Equal(0f, MasterVolume(hud.Game).GetVolume());
        Assert.True(hud.Has("Volume", "sound-off"));
    }

    /// <summary>
    /// Keys and pages are not one to one: "feedback" and "discord" lead to the same link.
    /// </summary>
    [Theory]
    [InlineData("linktree", SocialNetworkLinks.LinkPage)]
    [InlineData("feedback", SocialNetworkLinks.Discord)]
    [InlineData("discord", SocialNetworkLinks.Discord)]
    [InlineData("email", SocialNetworkLinks.JoinUs)]
    [InlineData("insta", SocialNetworkLinks.Instagram)]
    [InlineData("youtube", SocialNetworkLinks.YouTube)]
    [InlineData("tiktok", SocialNetworkLinks.TikTok)]
    [InlineData("twitter", SocialNetworkLinks.Twitter)]
    public void Each_network_key_opens_its_page(string key, string link)
    {
        using var host = GameHost.Boot().RunToMainMenu();
        Presenter(host).OpenSocialNetwork(key);
        // Assert.Single returns the only element and fails on none or several, so this also proves
        // that a single page was opened.
        Assert.Equal(link, Assert.Single(host.Runtime.app.openedLinks));
    }

    /// <summary>
    /// The first two rows differ from valid keys only in case, so the match must be case-sensitive.
    /// The empty key is rejected like any other unknown one.
    /// </summary>
    [Theory]
    [InlineData("Linktree")]
    [InlineData("DISCORD")]
    [InlineData("mastodon")]
    [InlineData("")]
    public void An_unknown_network_key_is_an_error_and_opens_nothing(string key)
    {
        using var host = GameHost.Boot().RunToMainMenu();
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => Presenter(host).OpenSocialNetwork(key));
        Assert.Equal("network", error.ParamName);
        // Only the start is compared, because the exception type appends the parameter name, and
        // the actual value if it was given, to its message.
        Assert.StartsWith("Not expected network value: " + key, error.Message, StringComparison.Ordinal);
        Assert.Empty(host.Runtime.app.openedLinks);
    }

    [Fact]
    public void Quitting_asks_the_application_to_end()
    {
        using var host = GameHost.Boot().RunToMainMenu();
        Presenter(host).QuitGame();
        Assert.True(host.Runtime.app.quitRequested);
    }

    [Theory]
    [InlineData("home", "Scenes/MainMenu")]
    [InlineData("levels", "Scenes/ChooseLevel")]
    [InlineData("credits", "Scenes/Credits")]
    public void The_navigation_commands_leave_the_level_for_their_screen(string where, string scene)
    {
        using var hud = HudHost.OpenLevel();
        var presenter = Presenter(hud.Game);
        // Attribute arguments must be constants, so the rows carry a word and the command is
        // picked from it here.
        hud.Game.Invoke(() =>
        {
            if (where == "home") presenter.GotoHome();
            else if (where == "levels") presenter.GotoChooseLevel();
            else presenter.GotoCredits();
        });

        // Both conditions are needed: the target scene can already be loaded while the transition
        // still runs, and the HUD scene is expected to be gone only once it is over.
        hud.Game.RunUntil(() => hud.Game.LoadedScenes.Contains(scene) && !hud.Game.Resolve<GameSceneService>().inTransition, 300, "The screen " + scene);
        Assert.DoesNotContain(HudHost.LevelUiScene, hud.Game.LoadedScenes);
        Assert.Equal(RedirectAction.None, hud.Game.Resolve<GameSession>().redirectAction);
    }

    [Fact]
    public void The_level_menu_s_home_item_leads_to_the_main_menu()
    {
        using var hud = HudHost.OpenLevel();
        // The menu is opened first, then its item is found by viewDataKey, which does not depend
        // on the displayed language.
        hud.Click("MenuButton");
        hud.Click(hud.Root.Query<Button>(null, LevelMenuUi.MenuItemClass).ToList().Find(b => b.viewDataKey == "home")!);
        hud.Game.RunUntil(() => hud.Game.LoadedScenes.Contains("Scenes/MainMenu") && !hud.Game.Resolve<GameSceneService>().inTransition, 300, "The main menu");
    }

    [Fact]
    public void A_reset_reloads_the_level_unless_a_cinematic_runs()
    {
        using var assets = TempAssets.CopyOfGame().EditCatalog(levels =>
        {
            TempAssets.Entry(levels, "MoonLevel01")["_cinematicMode"] = "Cinematic";
            TempAssets.Entry(levels, "MoonLevel02")["_cinematicMode"] = "ExitCinematic";
        });
        using var hud = HudHost.OpenLevel(assets: assets);
        var presenter = Presenter(hud.Game);
        // Recording starts once the level is open, so the transition that opened it is not in the
        // list.
        var transitions = hud.Game.Record<SceneTransitionAnimatorEvent>();
        // the level is shown as a cinematic one: the cinematic runs
        Assert.True(presenter.IsCinematicInProgress());

        hud.Game.Invoke(presenter.ResetLevel);
        // That nothing happens can only be shown by letting time pass: a reload let through would
        // have its event recorded within these frames.
        hud.RunFrames(60);
        Assert.Empty(transitions);

        // an exit level fully shown ends the cinematic
        hud.Game.Invoke(() => hud.Game.Resolve<GameSession>().SetCurrentLevelFromSceneName("MoonLevel02"));
        hud.Fire(new SceneTransitionAnimatorEvent(SceneTransitionAnimatorEvent.Type.SceneVisible));
        // Drops the SceneVisible event fired by hand, so the list holds only what the following
        // reset causes.
        transitions.Clear();
        Assert.False(presenter.IsCinematicInProgress());
        hud.Game.Invoke(presenter.ResetLevel);
        hud.Game.RunUntil(() => transitions.Exists(e => e.type == SceneTransitionAnimatorEvent.Type.Reload), 60, "The reload");
    }

    [Fact]
    public void Next_level_waits_for_the_end_of_the_run()
    {
        using var hud = HudHost.OpenLevel();
        var transitions = hud.Game.Record<SceneTransitionAnimatorEvent>();
        // The throw starts a run that is still going on when the next level is requested, so no
        // transition may begin in the following 30 frames.
        hud.Game.Invoke(Level(hud.Game).PlayerThrowBall);
        hud.Game.Invoke(Presenter(hud.Game).NextLevel);
        hud.RunFrames(30);
        Assert.Empty(transitions);
    }

    [Fact]
    public void The_pause_is_left_alone_while_pausing_is_not_allowed()
    {
        using var host = GameHost.Boot().RunToMainMenu();
        var pause = host.Resolve<PlayPauseService>();
        // Checks the precondition: in the main menu pausing is not allowed, so the toggle has to
        // be ignored.
        Assert.False(pause.canPauseGame);
        host.Invoke(Presenter(host).TogglePauseGame);
        Assert.False(pause.pause);
    }

    [Fact]
    public void The_pause_toggles_on_and_off_while_the_ball_rolls()
    {
        using var hud = HudHost.OpenLevel();
        var presenter = Presenter(hud.Game);
        var pause = hud.Game.Resolve<PlayPauseService>();
        // The throw is made once the player has control; it brings the level to BallMoving, where
        // pausing is allowed and the HUD shows the pause button.
        hud.RunToState(LevelState.State.UserPlaying);
        hud.Game.Invoke(presenter.ThrowBall);
        Assert.Equal(LevelState.State.BallMoving, Level(hud.Game).currentState);
        Assert.True(pause.canPauseGame);
        Assert.True(hud.Has("PauseGameButton", "visible"));

        hud.Game.Invoke(presenter.TogglePauseGame);
        Assert.True(pause.pause);
        Assert.True(hud.Has("PauseGameButton", "play"));
        hud.Game.Invoke(presenter.TogglePauseGame);
        Assert.False(pause.pause);
        Assert.False(hud.Has("PauseGameButton", "play"));
    }

    [Fact]
    public void The_hud_s_launch_and_pause_buttons_launch_the_ball_and_pause_the_game()
    {
        using var hud = HudHost.OpenLevel();
        hud.RunToState(LevelState.State.UserPlaying);
        hud.Click("ThrowBallButton");
        Assert.Equal(LevelState.State.BallMoving, Level(hud.Game).currentState);
        Assert.True(hud.Has("ThrowBallButton", "clicked"));
        hud.Click("PauseGameButton");
        Assert.True(hud.Game.Resolve<PlayPauseService>().pause);
    }

    [Fact]
    public void The_replay_controls_reach_the_recorder_and_its_signals_come_back_to_the_speed_label()
    {
        using var hud = HudHost.OpenLevel();
        var presenter = Presenter(hud.Game);
        var recorder = hud.Game.Resolve<GameRecorderService>();
        var label = (TextElement)hud.Element("ReplaySpeed");
        var menu = hud.Element("ReplayMenu");

        // Each step starts from the one before: fast forward gives x2, rewind turns the direction
        // to -1 and the label to x1, and pausing shows x0.
        hud.Game.Invoke(presenter.ReplayFastForward);
        Assert.Equal(2f, recorder.speedIgnorePause);
        Assert.Equal("x2", label.text);
        Assert.True(menu.ClassListContains("speed-forward"));

        hud.Game.Invoke(presenter.ReplayRewind);
        Assert.Equal(-1, recorder.direction);
        Assert.Equal("x1", label.text);
        Assert.True(menu.ClassListContains("rewind"));

        hud.Game.Invoke(presenter.ReplayTogglePlay);
        Assert.True(recorder.pause);
        Assert.True(menu.ClassListContains("pause"));
        Assert.Equal("x0", label.text);
        Assert.False(menu.ClassListContains("speed-rewind"));

        // Leaving the pause plays forward at x1: the direction becomes 1 although it was -1 when
        // the pause began.
        hud.Game.Invoke(presenter.ReplayTogglePlay);
        Assert.False(recorder.pause);
        Assert.Equal(1, recorder.direction);
        Assert.False(menu.ClassListContains("pause"));
        Assert.Equal("x1", label.text);
    }

    [Fact]
    public void Throwing_without_a_ball_or_without_a_launcher_on_it_does_nothing()
    {
        using var host = GameHost.Boot().RunToMainMenu();
        var presenter = Presenter(host);
        // Two cases follow each other: no node carries the ball tag, then a tagged node has no
        // BallImpulse. Neither may log an error.
        host.Invoke(presenter.ThrowBall);

        var ball = host.Runtime.scenes.CreateNode("Ball", host.ActiveScene);
        ball.tag = LevelUiPresenter.BallTag;
        host.Invoke(presenter.ThrowBall);
        Assert.Equal(0, host.Log.errorCount);
    }

    [Fact]
    public void Throwing_launches_the_tagged_ball_as_the_launch_button_does()
    {
        using var host = GameHost.Boot().RunToMainMenu();
        var ball = host.Runtime.scenes.CreateNode("Ball", host.ActiveScene);
        ball.tag = LevelUiPresenter.BallTag;
        var body = ball.AddComponent<Engine.Physics.Rigidbody>();
        var launcher = ball.AddComponent<Game.Ball.BallImpulse>();
        int launches = 0;
        launcher.triggered += (_, _) => launches++;
        // One frame lets the components just added start before the throw uses them.
        host.RunFrames(1);

        host.Invoke(Presenter(host).ThrowBall);

        Assert.Equal(1, launches);
        // Compares only the length of the velocity with the launcher's speed; the direction is
        // left open.
        Assert.Equal(launcher.speed, body.velocity.Length(), 4);
    }

    [Fact]
    public void Reset_camera_sends_the_level_camera_back_and_the_hud_hides_its_button()
    {
        using var hud = HudHost.OpenLevel();
        var camera = Game.Tests.Camera.LevelCameraFixture.InLevel(hud.Game, "Scenes/Levels/MoonLevel01");
        // The wheel moves the camera off its default state, which makes the reset button visible.
        // Settling lets the movement finish, so that the state is not read halfway.
        camera.Wheel(1f);
        camera.Settle();
        Assert.False(camera.ZoomAndPan.isDefaultState);
        Assert.True(hud.Has("ResetZoomButton", "visible"));

        hud.Click("ResetZoomButton");
        camera.Settle();

        Assert.True(camera.ZoomAndPan.isDefaultState);
        Assert.False(hud.Has("ResetZoomButton", "visible"));
    }

    [Fact]
    public void Disposed_with_the_common_scope_it_no_longer_follows_the_level_states()
    {
        using var host = GameHost.Boot().RunToMainMenu();
        var presenter = host.Resolve<LevelUiPresenter>();
        var bus = host.Signals;
        // Counted after the presenter is resolved, so its own subscription is included. Comparing
        // with this count, not a fixed number, leaves room for other listeners.
        int listeners = bus.SubscriberCount<LevelStateEvent>();
        presenter.Dispose();
        Assert.Equal(listeners - 1, bus.SubscriberCount<LevelStateEvent>());
    }
}
