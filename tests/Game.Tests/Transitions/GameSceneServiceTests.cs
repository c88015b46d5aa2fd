/*
 * Runs the game in a test host and checks how GameSceneService moves from one set of scenes to
 * another. A transition moves the session, fades the screen to the hide colour, unloads and loads
 * scenes, then fades back. Most tests boot to the main menu, attach a journal of animator and
 * scene events, run a transition to its end and compare the journal, the loaded scenes and the
 * session. Because the journal holds what happens after it is attached, the point where a test
 * creates it decides which transition it sees.
 */
using Engine.Core;
using Engine.Hosting;
using Engine;
using Engine.Application;
using Engine.Rendering;
using Game.Common;
using Game.Level;
using Game.Session;
using Game.Tests.Support;
using Kestrelworks.Animation;
using Kestrelworks.Scenes;

namespace Game.Tests.Transitions;

public class GameSceneServiceTests
{
    /// <summary>
    /// The two colours differ in alpha alone: opaque when hidden, fully transparent when shown.
    /// Static fields are initialised in textual order, so Hide must stay above Show, which is
    /// derived from it.
    /// </summary>
    private static readonly Color Hide = Color.TryParseHex("#0b0d1aff", out var c) ? c : default;
    private static readonly Color Show = Hide.WithAlpha(0f);

    /// <summary>
    /// Both event kinds go into one list, so a test can check their order relative to each other,
    /// such as an unload falling between SceneHidden and StartShowScene. Animator entries are the
    /// bare type name, scene entries are the type followed by the path.
    /// </summary>
    private static List<string> Journal(GameHost host)
    {
        var journal = new List<string>();
        host.Journal<SceneTransitionAnimatorEvent>(journal, e => e.type.ToString());
        host.Journal<SceneServiceEvent>(journal, e => $"{e.type} {e.scenePath}");
        return journal;
    }

    [Fact]
    public void At_boot_the_image_starts_hidden_and_fades_to_the_show_colour_in_0_4_seconds_once_the_menu_is_active()
    {
        using var host = GameHost.Boot();
        var image = host.Find<FullScreenImage>();
        var transitions = host.Resolve<GameSceneService>();
        var journal = Journal(host);
        Color atShow = default;
        string? activeAtShow = null;
        float shownAt = 0, visibleAt = 0;
        // The colour, active scene and time are taken inside the handler, because by the time
        // RunUntil returns the frame may have moved the fade on.
        host.Signals.Subscribe<SceneTransitionAnimatorEvent>(e =>
        {
            if (e.type != SceneTransitionAnimatorEvent.Type.StartShowScene) return;
            atShow = image.color;
            activeAtShow = host.ActiveScene?.name;
            shownAt = host.Runtime.time.time;
        });
        host.Signals.Subscribe<SceneTransitionAnimatorEvent>(e =>
        {
            if (e.type == SceneTransitionAnimatorEvent.Type.SceneVisible) visibleAt = host.Runtime.time.time;
        });

        // One frame is enough for the boot transition to be under way, with the image already at
        // the hide colour instead of fading towards it.
        host.RunFrames(1);
        Assert.Equal(Hide, image.color);
        Assert.True(transitions.inTransition);

        host.RunUntil(() => journal.Contains("StartShowScene"));
        Assert.Equal("MainMenu", activeAtShow);
        Assert.True(host.LogContains("Active scene is MainMenu"));
        Assert.Equal(Hide, atShow);

        // The fade may measure one frame short of 0.4 seconds, so about 0.383 to 0.4 is accepted,
        // with a small margin for float rounding.
        host.RunUntil(() => journal.Contains("SceneVisible"));
        Assert.Equal(Show, image.color);
        // 24 tween steps of 1/60 s; the frame the fade starts in already counts a whole step.
        Assert.InRange(visibleAt - shownAt, 0.4f - 1f / 60f - 1e-4f, 0.4f + 1e-4f);
        Assert.False(transitions.inTransition);
        Assert.Equal(["StartHideScene", "SceneHidden", "Loaded Scenes/MainMenu", "StartShowScene", "SceneVisible"], journal);
    }

    [Fact]
    public void The_show_fade_eases_in_and_the_hide_fade_eases_out()
    {
        using var host = GameHost.Boot().RunToMainMenu();
        var image = host.Find<FullScreenImage>();
        var transitions = host.Resolve<GameSceneService>();

        // Six of 24 frames are a quarter of the fade. A cubic ease-out gives 1 - 0.75³, about
        // 0.58, where a linear fade would give 0.25. The further 20 frames run past the end, so
        // the final colour can be compared exactly.
        host.Start(() => transitions.StartAnimation("HideScene"));
        host.RunFrames(6);
        // out-cubic: a quarter of the time already covers well over half of the way
        Assert.True(image.color.a > 0.5f, "hide at a quarter: " + image.color.a);
        host.RunFrames(20);
        Assert.Equal(Hide, image.color);

        // This fade starts from the opaque colour left by the hide. A linear one would have
        // dropped to an alpha of 0.75 after a quarter, so staying above 0.9 shows the slow start.
        host.Start(() => transitions.StartAnimation("ShowScene"));
        host.RunFrames(6);
        Assert.True(image.color.a > 0.9f, "show at a quarter: " + image.color.a);
        host.RunFrames(20);
        Assert.Equal(Show, image.color);
    }

    [Fact]
    public void An_unknown_animation_name_is_an_error()
    {
        using var host = GameHost.Boot();
        var transitions = host.Resolve<GameSceneService>();
        Assert.Throws<ArgumentException>(() => { _ = transitions.StartAnimation("Wobble"); });
        // Text holding a number is refused as well, although a plain enum parse would accept it.
        Assert.Throws<ArgumentException>(() => { _ = transitions.StartAnimation("0"); });
    }

    [Fact]
    public void Two_requests_in_quick_succession_start_one_transition_and_move_the_session_once()
    {
        using var host = GameHost.Boot().RunToMainMenu();
        var transitions = host.Resolve<GameSceneService>();
        var session = host.Resolve<GameSession>();
        var journal = Journal(host);

        // Both requests are made before any further frame runs, so the second meets a transition
        // in progress. It comes back already completed instead of queueing or throwing, and the
        // caller cannot tell from its task that nothing was started.
        var first = host.Start(transitions.StartNextLevelTransition);
        var second = host.Start(transitions.StartNextLevelTransition);
        Assert.True(second.IsCompletedSuccessfully);
        host.RunUntilDone(first);

        Assert.Equal(ScenesConfigurationType.ChooseMode, transitions.currentScenesConfigurationType);
        Assert.Equal(["Scenes/Common", "Scenes/ChooseMode"], host.LoadedScenes);
        Assert.Equal(1, journal.Count(e => e == "StartHideScene"));
        // The mode screen comes before the first entry of the session, so one move leaves the
        // level at -1. A second move would have brought it to 0.
        Assert.Equal(-1, session.currentLevel);
    }

    [Fact]
    public void Choosing_a_mode_opens_the_first_chapter_screen_and_the_active_scene_stays_where_the_platform_put_it()
    {
        using var host = GameHost.Boot().RunToMainMenu();
        var transitions = host.Resolve<GameSceneService>();
        var session = host.Resolve<GameSession>();
        // This first transition only brings up the mode screen. The recorders are attached after
        // it, so they hold the events of the second one alone.
        host.RunTask(transitions.StartNextLevelTransition);
        var events = host.Record<GameSessionEvent>();
        var journal = Journal(host);

        host.RunTask(transitions.StartNextLevelTransition);

        Assert.Equal(ScenesConfigurationType.ChapterLevel, transitions.currentScenesConfigurationType);
        Assert.Equal(["Scenes/Common", "Scenes/Chapter"], host.LoadedScenes);
        Assert.Equal(0, session.currentLevel);
        // Exactly one session event is expected, so listeners are told once per move.
        Assert.Single(events);
        // No scene matches the active-scene pattern: the platform's choice after the unload stands.
        Assert.Equal("Common", host.ActiveScene!.name);
        Assert.Equal(["StartHideScene", "SceneHidden", "Unloaded Scenes/ChooseMode", "Loaded Scenes/Chapter", "StartShowScene", "SceneVisible"], journal);
    }

    [Fact]
    public void The_session_has_moved_when_the_hide_starts()
    {
        using var host = GameHost.Boot().RunToMainMenu();
        var transitions = host.Resolve<GameSceneService>();
        var session = host.Resolve<GameSession>();
        host.RunTask(transitions.StartNextLevelTransition);
        // The start value is -2 because -1 is a real level value before the first entry; a handler
        // that never ran would therefore show up in the assertion.
        int levelAtHide = -2;
        host.Signals.Subscribe<SceneTransitionAnimatorEvent>(e =>
        {
            // The level is read while the event is being handled. Listeners to the start of the
            // hide can rely on the session already pointing at the new entry, here 0, while the
            // old scenes are still on screen.
            if (e.type == SceneTransitionAnimatorEvent.Type.StartHideScene) levelAtHide = session.currentLevel;
        });

        host.RunTask(transitions.StartNextLevelTransition);
        Assert.Equal(0, levelAtHide);
    }

    [Fact]
    public void A_level_is_jumped_to_by_its_scene_name_with_the_common_and_level_ui_scenes_whatever_was_shown()
    {
        using var host = GameHost.Boot().RunToMainMenu();
        var transitions = host.Resolve<GameSceneService>();

        // The jump takes the bare scene name and does not step through the entries in between. The
        // session must end on the matching path too, since a later reload or next-level request
        // starts from it.
        host.RunTask(() => transitions.TestGotoLevel("StarLevel02"));

        Assert.Equal(["Scenes/Common", "Scenes/Ui/LevelUi", "Scenes/Levels/StarLevel02"], host.LoadedScenes);
        Assert.Equal(ScenesConfigurationType.Level, transitions.currentScenesConfigurationType);
        Assert.Equal("StarLevel02", host.ActiveScene!.name);
        Assert.True(host.LogContains("Active scene is StarLevel02"));
        Assert.Equal("Scenes/Levels/StarLevel02", host.Resolve<GameSession>().currentLevelScenePath);
    }

    [Fact]
    public void The_level_jump_is_refused_while_the_game_is_bootstrapping()
    {
        using var host = GameHost.Boot();
        var transitions = host.Resolve<GameSceneService>();
        // No frame has run since the boot, so the first transition is still to come.
        Assert.True(transitions.IsBootstrapping());
        // The refusal is a logged error and not an exception, so the call returns normally and the
        // unchanged level of -1 is what proves that nothing moved.
        host.Runtime.Invoke(() => transitions.TestGotoLevel("MoonLevel01"));

        Assert.True(host.LogContains("Cannot change level when is bootstrapping", LogLevel.Error));
        Assert.Equal(-1, host.Resolve<GameSession>().currentLevel);
    }

    [Fact]
    public void Moving_from_one_level_to_the_next_swaps_only_the_level_scene()
    {
        using var host = GameHost.Boot().RunToMainMenu();
        var transitions = host.Resolve<GameSceneService>();
        host.RunTask(() => transitions.TestGotoLevel("MoonLevel01"));
        // The scene object is kept so that it can be compared by reference afterwards. A level UI
        // that was unloaded and loaded again would have the same path but be another object.
        var ui = host.Runtime.scenes.GetSceneByPath("Scenes/Ui/LevelUi");
        var journal = Journal(host);

        host.RunTask(transitions.StartNextLevelTransition);

        Assert.Equal(["Scenes/Common", "Scenes/Ui/LevelUi", "Scenes/Levels/MoonLevel02"], host.LoadedScenes);
        Assert.Same(ui, host.Runtime.scenes.GetSceneByPath("Scenes/Ui/LevelUi"));
        // One unload and one load are expected: Common and the level UI belong to both
        // configurations and so cause no scene event.
        Assert.Equal(["StartHideScene", "SceneHidden", "Unloaded Scenes/Levels/MoonLevel01", "Loaded Scenes/Levels/MoonLevel02", "StartShowScene", "SceneVisible"], journal);
        Assert.Equal("MoonLevel02", host.ActiveScene!.name);
    }

    [Fact]
    public void A_reload_swaps_only_the_level_scene_and_announces_itself_first()
    {
        using var host = GameHost.Boot().RunToMainMenu();
        var transitions = host.Resolve<GameSceneService>();
        host.RunTask(() => transitions.TestGotoLevel("SkyLevel01"));
        // The path is the same before and after a reload, so the old scene object is kept to show
        // that it was really unloaded.
        var level = host.Runtime.scenes.GetSceneByPath("Scenes/Levels/SkyLevel01");
        var journal = Journal(host);

        host.RunTask(transitions.Reload);

        // Reload is published before the hide begins, which gives listeners a chance to react
        // while the old level is still loaded.
        Assert.Equal(["Reload", "StartHideScene", "SceneHidden", "Unloaded Scenes/Levels/SkyLevel01", "Loaded Scenes/Levels/SkyLevel01", "StartShowScene", "SceneVisible"], journal);
        Assert.Equal(["Scenes/Common", "Scenes/Ui/LevelUi", "Scenes/Levels/SkyLevel01"], host.LoadedScenes);
        Assert.False(level!.IsValid());
        Assert.Equal(ScenesConfigurationType.Level, transitions.currentScenesConfigurationType);
    }

    [Fact]
    public void A_reload_without_a_current_level_fails_after_announcing_it_and_starts_nothing()
    {
        using var host = GameHost.Boot().RunToMainMenu();
        var transitions = host.Resolve<GameSceneService>();
        var journal = Journal(host);

        // The menu is showing, so there is no level to reload. The event is sent before that is
        // checked, which means a Reload event does not promise that a transition follows. The flag
        // must stay false, or later requests would be turned away.
        var e = Assert.Throws<InvalidLevelException>(() => host.Invoke(() => transitions.Reload()));
        Assert.Equal("Invalid level ! Cannot reload !", e.Message);
        Assert.Equal(["Reload"], journal);
        Assert.False(transitions.inTransition);
    }

    [Fact]
    public void Started_with_other_scenes_loaded_the_game_shows_at_once_and_starts_no_transition()
    {
        // The host is built by hand instead of through Boot, so that a level is already loaded
        // next to the common scene before the first frame. This is the case of starting the game
        // from a level.
        using var host = new GameHost();
        host.LoadCommon();
        host.LoadScene("Scenes/Levels/MoonLevel01");
        // Attached after the two loads, so an empty journal means that the game itself neither
        // loaded a scene nor played a fade during the 60 frames.
        var journal = Journal(host);
        host.RunFrames(60);

        Assert.Equal(Show, host.Find<FullScreenImage>().color);
        Assert.Empty(journal);
        Assert.False(host.Resolve<GameSceneService>().IsBootstrapping());
    }

    [Fact]
    public void A_transition_that_fails_to_load_ends_with_its_error_and_a_later_one_can_start()
    {
        using var assets = TempAssets.CopyOfGame();
        // The name is a number where text is expected, so the scene exists but cannot be read. The
        // file is changed in a temporary copy, before the boot, and the failure appears only once
        // the mode screen is loaded.
        assets.Write("Scenes/ChooseMode.scene", "{ \"nodes\": [ { \"name\": 1 } ] }");
        using var host = GameHost.Boot(assets.Assets).RunToMainMenu();
        var transitions = host.Resolve<GameSceneService>();

        var failed = host.RunTask(transitions.StartNextLevelTransition);
        // The task holds its error in an AggregateException, hence the look at the inner one.
        Assert.IsType<Engine.ContentException>(failed.Exception!.InnerException);
        Assert.False(transitions.inTransition);

        // The redirect sends the next transition to the credits instead of the broken screen. That
        // it runs at all depends on the failed one having cleared inTransition; otherwise it would
        // complete at once and leave the scenes as they were.
        host.Resolve<GameSession>().redirectAction = RedirectAction.Credits;
        var next = host.RunTask(transitions.StartNextLevelTransition);
        Assert.True(next.IsCompletedSuccessfully);
        Assert.Equal(["Scenes/Common", "Scenes/Credits"], host.LoadedScenes);
    }
}
