/*
 * Checks what the level selection tells its view: which chapters and levels are open, which medals
 * are held or offered, and what happens when a level is chosen. Most tests start a host on the
 * reduced catalog, record finished levels in the save service and then let the presenter build its
 * chapter and level information. Competitive mode opens chapters by medal count, chill mode by
 * finished levels, so the mode given at the start decides which rules apply. The last test runs
 * the full game to follow a chosen level through the scene transition.
 */
using Game.Common;
using Game.Level;
using Game.SaveSystem;
using Game.Session;
using Game.Settings;
using Game.Tests.Support;
using Game.Ui;
using static Game.Ui.ChooseLevelUiPresenter;
using Ch = Game.Common.Chapter;
using PresenterLevel = Game.Ui.ChooseLevelUiPresenter.LevelState;

namespace Game.Tests.Ui;

/// <summary>
/// The level selection over a catalog of its own: Moon (0 medals), Star (2), Sky (6), Sun (10), two levels each,
/// every medal offered.
/// </summary>
public class ChooseLevelUiPresenterTests(ChooseLevelCatalog content) : IClassFixture<ChooseLevelCatalog>
{
    /// <summary>
    /// The presenter is resolved from the ChooseLevel scene, so that scene must be loaded first.
    /// The mode is set before the tuple is returned, and thus before any information is built.
    /// Without assets of its own a test uses the shared content, which must not be changed. The
    /// caller disposes the host.
    /// </summary>
    private (GameHost host, ChooseLevelUiPresenter presenter, GameSaveService save, LevelsSettings catalog) Screen(GameMode mode, string? assets = null)
    {
        var host = GameHost.Boot(assets ?? content.Content.Assets);
        host.LoadScene("Scenes/ChooseLevel");
        host.Resolve<GameSession>().gameMode = mode;
        return (host, host.ResolveIn<ChooseLevelUiPresenter>("Scenes/ChooseLevel"), host.Resolve<GameSaveService>(), host.Resolve<LevelsSettings>());
    }

    /// <summary>
    /// The index counts playable levels from 0 and leaves out the chapter screen, so Star with
    /// index 1 is StarLevel02.
    /// </summary>
    private static string Id(LevelsSettings catalog, Chapter chapter, int index) => catalog.GetLevelsByChapter(chapter)[index].id;

    /// <summary>
    /// Single makes a missing or doubled chapter fail here. In expressions the name Chapter finds
    /// this method inside the class, which is why the enum values are written through the alias Ch.
    /// </summary>
    private static ChapterInfo Chapter(ChapterInfos infos, Chapter chapter) => infos.Single(c => c.name == chapter);

    [Fact]
    public void A_new_competitive_player_sees_the_first_chapter_open_with_only_its_first_level_unlocked()
    {
        var (host, presenter, _, _) = Screen(GameMode.Competitive);
        // The host arrives inside a tuple and so needs its own using declaration to be disposed at
        // the end of the test.
        using var _ = host;
        var infos = presenter.BuildChapterAndLevelInfos();

        Assert.Equal([Ch.Moon, Ch.Star, Ch.Sky, Ch.Sun], infos.Select(c => c.name));
        Assert.Equal([false, true, true, true], infos.Select(c => c.isLocked));
        Assert.Equal([0, 2, 6, 10], infos.Select(c => c.requiredMedals));
        var moon = Chapter(infos, Ch.Moon);
        Assert.Equal([PresenterLevel.Unlocked, PresenterLevel.Locked], moon.levels.Select(l => l.state));
        Assert.Equal(["Level 001", "Level 002"], moon.levels.Select(l => l.name));
        // The first two levels in the flattened list are those of Moon, checked above; the six
        // after them must be locked.
        Assert.All(infos.SelectMany(c => c.levels).Skip(2), l => Assert.Equal(PresenterLevel.Locked, l.state));
    }

    /// <summary>
    /// Star asks for 2 medals. A bronze counts 1 and leaves it locked, a silver counts 2 and just
    /// reaches it, and a gold counts 3.
    /// </summary>
    [Theory]
    [InlineData(LevelMedal.Bronze, true)]
    [InlineData(LevelMedal.Silver, false)]
    [InlineData(LevelMedal.Gold, false)]
    public void A_chapter_opens_once_the_medal_count_reaches_its_requirement(LevelMedal medal, bool starLocked)
    {
        var (host, presenter, save, catalog) = Screen(GameMode.Competitive);
        using var _ = host;
        save.MarkLevelAsFinished(Id(catalog, Ch.Moon, 0), GameMode.Competitive, medal, save: false);

        var infos = presenter.BuildChapterAndLevelInfos();
        Assert.Equal(starLocked, Chapter(infos, Ch.Star).isLocked);
        Assert.Equal([PresenterLevel.Completed, PresenterLevel.Unlocked], Chapter(infos, Ch.Moon).levels.Select(l => l.state));
        Assert.Equal(medal, Chapter(infos, Ch.Moon).levels[0].medal);
        // The count of a level equals the numeric value of its best medal, so reordering or
        // renumbering LevelMedal would change which chapters open.
        Assert.Equal((int)medal, presenter.PlayerCountMedals());
    }

    /// <summary>
    /// Each gold counts 3, so two make 6. That meets Sky's gate of 6 exactly and falls short of
    /// Sun's 10.
    /// </summary>
    [Fact]
    public void Two_golds_count_six_towards_a_requirement()
    {
        var (host, presenter, save, catalog) = Screen(GameMode.Competitive);
        using var _ = host;
        save.MarkLevelAsFinished(Id(catalog, Ch.Moon, 0), GameMode.Competitive, LevelMedal.Gold, save: false);
        save.MarkLevelAsFinished(Id(catalog, Ch.Moon, 1), GameMode.Competitive, LevelMedal.Gold, save: false);

        var infos = presenter.BuildChapterAndLevelInfos();
        Assert.False(Chapter(infos, Ch.Sky).isLocked);
        Assert.True(Chapter(infos, Ch.Sun).isLocked);
        // the first Star level follows the last Moon level across the chapter boundary
        Assert.Equal(PresenterLevel.Unlocked, Chapter(infos, Ch.Star).levels[0].state);
    }

    [Fact]
    public void In_the_chill_mode_a_chapter_opens_when_every_level_of_the_one_before_is_finished_in_that_mode()
    {
        var (host, presenter, save, catalog) = Screen(GameMode.Chill);
        using var _ = host;
        // The first chapter has none before it and is open with nothing finished.
        Assert.False(Chapter(presenter.BuildChapterAndLevelInfos(), Ch.Moon).isLocked);

        // One of Moon's two levels is not enough. The medal is None on purpose: in this mode
        // finishing counts, not the result.
        save.MarkLevelAsFinished(Id(catalog, Ch.Moon, 0), GameMode.Chill, LevelMedal.None, save: false);
        Assert.True(Chapter(presenter.BuildChapterAndLevelInfos(), Ch.Star).isLocked);

        save.MarkLevelAsFinished(Id(catalog, Ch.Moon, 1), GameMode.Chill, LevelMedal.None, save: false);
        var infos = presenter.BuildChapterAndLevelInfos();
        Assert.False(Chapter(infos, Ch.Star).isLocked);
        // Opening Star does not carry over to Sky, since Star's own levels are still unfinished.
        Assert.True(Chapter(infos, Ch.Sky).isLocked);
    }

    [Fact]
    public void A_competitive_finish_shows_completed_in_the_chill_mode_but_does_not_unlock_the_next_level_there()
    {
        var (host, presenter, save, catalog) = Screen(GameMode.Chill);
        using var _ = host;
        // The finish is stored for the other mode than the one on screen. Completed looks at
        // finishes in either mode, while unlocking the next level needs a finish in the current
        // one, so the first level shows Completed and the second stays Locked.
        save.MarkLevelAsFinished(Id(catalog, Ch.Moon, 0), GameMode.Competitive, LevelMedal.Bronze, save: false);

        var moon = Chapter(presenter.BuildChapterAndLevelInfos(), Ch.Moon);
        Assert.Equal([PresenterLevel.Completed, PresenterLevel.Locked], moon.levels.Select(l => l.state));
    }

    [Fact]
    public void In_the_chill_mode_every_medal_is_disabled()
    {
        var (host, presenter, _, _) = Screen(GameMode.Chill);
        using var _ = host;
        // The catalog offers every medal, so the three disabled ones come from the mode and not
        // from the level's settings.
        Assert.All(presenter.BuildChapterAndLevelInfos().SelectMany(c => c.levels),
            l => Assert.Equal([LevelMedal.Bronze, LevelMedal.Silver, LevelMedal.Gold], l.disabledMedals));
    }

    [Fact]
    public void A_level_without_silver_disables_only_silver_and_offers_two_medals()
    {
        // This test changes the catalog, so it makes a copy of its own instead of touching the
        // content shared by the class.
        using var assets = ChooseLevelCatalog.Make(levels => TempAssets.Entry(levels, "MoonLevel02")["_silver"]!["enabled"] = false);
        var (host, presenter, _, _) = Screen(GameMode.Competitive, assets.Assets);
        using var _ = host;
        var moon = Chapter(presenter.BuildChapterAndLevelInfos(), Ch.Moon);

        Assert.Empty(moon.levels[0].disabledMedals);
        Assert.Equal([LevelMedal.Silver], moon.levels[1].disabledMedals);
        Assert.Equal(2, moon.levels[1].medalCount);
        // Four chapters with two levels each and three medals per level make 24, less the one
        // silver taken out.
        Assert.Equal(23, presenter.TotalMedals());
    }

    [Fact]
    public void The_chapter_counter_adds_the_held_medals_over_those_offered()
    {
        var (host, presenter, save, catalog) = Screen(GameMode.Competitive);
        using var _ = host;
        // The save service takes these finishes although Sky is still locked, so the counter can
        // be tested without opening the chapter first.
        save.MarkLevelAsFinished(Id(catalog, Ch.Sky, 0), GameMode.Competitive, LevelMedal.Gold, save: false);
        save.MarkLevelAsFinished(Id(catalog, Ch.Sky, 1), GameMode.Competitive, LevelMedal.Silver, save: false);

        var infos = presenter.BuildChapterAndLevelInfos();
        // Gold counts 3 and silver 2, which makes 5 out of the 6 that two levels offer. The zero
        // for Moon shows that medals are counted per chapter.
        Assert.Equal(5, infos.PlayerChapterCountMedals(Ch.Sky));
        Assert.Equal(6, infos.ChapterTotalMedals(Ch.Sky));
        Assert.Equal(0, infos.PlayerChapterCountMedals(Ch.Moon));
    }

    [Fact]
    public void Opening_a_level_moves_the_session_and_the_routing_shows_that_level()
    {
        using var host = GameHost.Boot().RunToMainMenu();
        var session = host.Resolve<GameSession>();
        var transitions = host.Resolve<GameSceneService>();
        // The redirect is set before the transitions are asked for, since the routing reads it to
        // pick the level selection instead of the chapter screen.
        session.redirectAction = RedirectAction.ChooseLevel;
        host.RunTask(transitions.StartNextLevelTransition);
        host.RunTask(transitions.StartNextLevelTransition);
        Assert.Equal(["Scenes/Common", "Scenes/ChooseLevel"], host.LoadedScenes);
        var presenter = host.ResolveIn<ChooseLevelUiPresenter>("Scenes/ChooseLevel");
        var catalog = host.Resolve<LevelsSettings>();

        // Opening a level starts a transition that goes on over later frames, so the test waits
        // for inTransition to clear before it looks at the scenes.
        host.Invoke(() => presenter.OpenLevel(Id(catalog, Ch.Star, 1)));
        host.RunUntil(() => !transitions.inTransition, 120);

        Assert.Equal(["Scenes/Common", "Scenes/Ui/LevelUi", "Scenes/Levels/StarLevel02"], host.LoadedScenes);
        Assert.Equal(ScenesConfigurationType.Level, transitions.currentScenesConfigurationType);
    }
}
