/*
 * Checks how the session picks the next screen from the one shown, the current entry, a pending
 * redirection, the medals and the game mode, and which scenes a screen is made of. Tests build a
 * small catalog, place the session on an entry and call GotoNextScene. That call returns the next
 * screen's configuration but also moves currentLevel and uses up redirectAction, so the order of
 * calls within a test matters.
 */
using Game.Common;
using Game.Level;
using Game.Session;
using Game.Tests.Support;
using static Game.Tests.Support.TestCatalog;
using Kind = Game.Common.ScenesConfigurationType;

namespace Game.Tests.Session;

public class GameSessionRoutingTests
{
    // 0 chapter Moon, 1 A, 2 B, 3 chapter Star (12 medals), 4 C
    private static TestCatalog Catalog() => Of(
        ChapterEntry("moon", Chapter.Moon),
        LevelEntry("A"),
        LevelEntry("B"),
        ChapterEntry("star", Chapter.Star, requiredMedals: 12),
        LevelEntry("C"));

    /// <summary>
    /// The entry after the current one decides the way on from a level. From 1 it is B, a level;
    /// from 2 it is the Star chapter, which asks 12 medals of an empty save, so the gate is shown
    /// with the index already at 3; from 4 the index becomes 5, one past the last entry, which
    /// means the finish.
    /// </summary>
    [Theory]
    [InlineData(Kind.Unknown, -1, Kind.MainMenu, -1)]
    [InlineData(Kind.Credits, 2, Kind.MainMenu, 2)]
    [InlineData(Kind.MainMenu, -1, Kind.ChooseMode, -1)]
    [InlineData(Kind.NotEnoughMedals, 3, Kind.ChooseLevel, 3)]
    [InlineData(Kind.Finish, 5, Kind.Credits, 5)]
    [InlineData(Kind.ChooseLevel, 2, Kind.Level, 2)]
    [InlineData(Kind.ChapterLevel, 0, Kind.Level, 1)]
    [InlineData(Kind.Level, 1, Kind.Level, 2)]
    [InlineData(Kind.Level, 2, Kind.NotEnoughMedals, 3)]
    [InlineData(Kind.Level, 4, Kind.Finish, 5)]
    [InlineData(Kind.ChooseMode, -1, Kind.ChapterLevel, 0)]
    public void The_next_screen_follows_from_the_screen_shown_and_the_current_entry(Kind shown, int index, Kind expected, int indexAfter)
    {
        using var c = Catalog();
        // An index of -1 leaves the session as created, with no current entry.
        MoveTo(c, index);

        var next = c.Session.GotoNextScene(shown);

        Assert.Equal(expected, next.type);
        Assert.Equal(indexAfter, c.Session.currentLevel);
        Assert.Equal(RedirectAction.None, c.Session.redirectAction);
    }

    [Theory]
    [InlineData(Kind.MainMenu, "Scenes/MainMenu")]
    [InlineData(Kind.Unknown, "Scenes/MainMenu")]
    [InlineData(Kind.ChooseMode, "Scenes/ChooseMode")]
    [InlineData(Kind.ChooseLevel, "Scenes/ChooseLevel")]
    [InlineData(Kind.NotEnoughMedals, "Scenes/NotEnoughMedals")]
    [InlineData(Kind.Finish, "Scenes/Finish")]
    [InlineData(Kind.Credits, "Scenes/Credits")]
    public void Menu_screens_are_the_common_scene_and_their_own_without_reloads(Kind kind, string scene)
    {
        using var c = Catalog();
        var configuration = c.Session.CreateScenesConfiguration(kind);

        Assert.Equal(["Scenes/Common", scene], configuration.configurations.Select(s => s.scenePath));
        // The negated "or" requires both reload flags to be off for each scene.
        Assert.All(configuration.configurations, s => Assert.False(s.reloadIfLoaded || s.reloadOnReset));
    }

    [Fact]
    public void A_level_screen_adds_the_level_ui_and_the_level_scene_reloaded_even_when_loaded()
    {
        using var c = Catalog();
        c.GoTo(2);
        var configuration = c.Session.CreateScenesConfiguration(Kind.Level);

        Assert.Equal(["Scenes/Common", "Scenes/Ui/LevelUi", "Scenes/Levels/BLevel"], configuration.configurations.Select(s => s.scenePath));
        // Position 2 relies on the order asserted just above. Only the level scene is loaded
        // afresh; the level UI before it is kept when already loaded.
        var level = configuration.configurations[2];
        Assert.True(level.reloadIfLoaded && level.reloadOnReset);
        Assert.False(configuration.configurations[1].reloadIfLoaded);
    }

    [Fact]
    public void A_chapter_screen_is_the_common_scene_and_the_shared_chapter_scene()
    {
        using var c = Catalog();
        c.GoTo(3);
        // The path does not contain the entry's id, unlike a level's, where B gives BLevel.
        Assert.Equal(["Scenes/Common", "Scenes/Chapter"], c.Session.CreateScenesConfiguration(Kind.ChapterLevel).configurations.Select(s => s.scenePath));
    }

    [Fact]
    public void Choosing_a_level_from_the_main_menu_passes_through_the_mode_choice_then_opens_the_level_selection()
    {
        using var c = Catalog();
        c.GoTo(2);
        c.Session.redirectAction = RedirectAction.ChooseLevel;

        Assert.Equal(Kind.ChooseMode, c.Session.GotoNextScene(Kind.MainMenu).type);
        // The redirection has to outlive the first step. If it were used up here, the mode choice
        // would route to a level or chapter instead of the selection.
        Assert.Equal(RedirectAction.ChooseLevel, c.Session.redirectAction);

        Assert.Equal(Kind.ChooseLevel, c.Session.GotoNextScene(Kind.ChooseMode).type);
        Assert.Equal(RedirectAction.None, c.Session.redirectAction);
        // Ordinary routing out of the mode choice picks the entry anew, which for a save without
        // finished levels is 0; a remaining 2 shows that it was bypassed.
        Assert.Equal(2, c.Session.currentLevel);
    }

    /// <summary>
    /// ChooseLevel from the main menu is not among these rows because it does not go straight to
    /// its target but through the mode choice first.
    /// </summary>
    [Theory]
    [InlineData(RedirectAction.Home, Kind.Level, Kind.MainMenu)]
    [InlineData(RedirectAction.Home, Kind.MainMenu, Kind.MainMenu)]
    [InlineData(RedirectAction.Credits, Kind.MainMenu, Kind.Credits)]
    [InlineData(RedirectAction.Credits, Kind.Level, Kind.Credits)]
    [InlineData(RedirectAction.ChooseLevel, Kind.Level, Kind.ChooseLevel)]
    public void A_redirection_wins_over_the_routing_leaves_the_current_level_and_is_consumed(RedirectAction redirect, Kind shown, Kind expected)
    {
        using var c = Catalog();
        c.GoTo(1);
        c.Session.redirectAction = redirect;

        Assert.Equal(expected, c.Session.GotoNextScene(shown).type);
        // Unredirected, leaving level 1 would move on to 2, so the unchanged index shows that the
        // normal route did not run.
        Assert.Equal(1, c.Session.currentLevel);
        Assert.Equal(RedirectAction.None, c.Session.redirectAction);
    }

    [Theory]
    [InlineData(GameMode.Competitive, Kind.NotEnoughMedals)]
    [InlineData(GameMode.Chill, Kind.ChapterLevel)]
    public void A_chapter_screen_asking_12_medals_of_a_player_with_11_is_a_gate_only_in_the_competitive_mode(GameMode mode, Kind expected)
    {
        using var c = Catalog();
        c.Save.MarkLevelAsFinished("A", GameMode.Competitive, LevelMedal.Gold, save: false);
        c.Save.MarkLevelAsFinished("B", GameMode.Competitive, LevelMedal.Gold, save: false);
        c.Save.MarkLevelAsFinished("C", GameMode.Competitive, LevelMedal.Gold, save: false);
        // Gold counts 3 and silver 2, so the total is 3 + 3 + 3 + 2 = 11, one short of the gate.
        // The id x is not in the catalog, yet its medal counts.
        c.Save.MarkLevelAsFinished("x", GameMode.Competitive, LevelMedal.Silver, save: false);
        Assert.Equal(11, c.Save.CountMedals());
        c.Session.gameMode = mode;
        c.GoTo(2);

        Assert.Equal(expected, c.Session.GotoNextScene(Kind.Level).type);
    }

    [Fact]
    public void Enough_medals_open_the_chapter_screen()
    {
        using var c = Catalog();
        // Four golds give exactly 12, so reaching the required number is enough; it need not be
        // exceeded.
        foreach (var id in new[] { "A", "B", "C", "x" }) c.Save.MarkLevelAsFinished(id, GameMode.Competitive, LevelMedal.Gold, save: false);
        c.GoTo(2);
        Assert.Equal(Kind.ChapterLevel, c.Session.GotoNextScene(Kind.Level).type);
    }

    [Fact]
    public void A_new_player_choosing_a_mode_starts_at_the_first_entry()
    {
        using var c = Catalog();
        Assert.Equal(Kind.ChapterLevel, c.Session.GotoNextScene(Kind.ChooseMode).type);
        Assert.Equal(0, c.Session.currentLevel);
    }

    [Fact]
    public void A_returning_player_resumes_at_the_first_level_not_finished_and_chill_counts_competitive_wins()
    {
        using var c = Of(ChapterEntry("moon", Chapter.Moon), LevelEntry("L1"), LevelEntry("L2"), LevelEntry("L3"), LevelEntry("L4"));
        // Entry 0 is the chapter, so L1 to L3 sit at 1 to 3 and the first unfinished level, L4, is
        // at 4.
        foreach (var id in new[] { "L1", "L2", "L3" }) c.Save.MarkLevelAsFinished(id, GameMode.Competitive, LevelMedal.Bronze, save: false);

        c.Session.gameMode = GameMode.Chill;
        Assert.Equal(Kind.Level, c.Session.GotoNextScene(Kind.ChooseMode).type);
        Assert.Equal(4, c.Session.currentLevel);

        c.Save.MarkLevelAsFinished("L4", GameMode.Chill, LevelMedal.None, save: false);
        // With L4 finished too, no level is left to resume at, and the session starts over at
        // entry 0.
        c.Session.GotoNextScene(Kind.ChooseMode);
        Assert.Equal(0, c.Session.currentLevel);
    }

    [Fact]
    public void Only_the_levels_finished_in_the_chosen_mode_count_for_the_competitive_mode()
    {
        using var c = Of(LevelEntry("L1"), LevelEntry("L2"));
        c.Save.MarkLevelAsFinished("L1", GameMode.Chill, LevelMedal.None, save: false);
        // The answer is -1 and not 0: the Chill win of L1 does not count here, and with nothing
        // finished in the mode the method names no entry. Chill does count L1 and answers 1, the
        // position of L2.
        Assert.Equal(-1, c.Session.FirstUnfinishedLevel(GameMode.Competitive));
        Assert.Equal(1, c.Session.FirstUnfinishedLevel(GameMode.Chill));
    }

    [Fact]
    public void From_the_last_level_the_game_goes_to_the_finish_the_credits_then_the_main_menu()
    {
        using var c = Catalog();
        c.GoTo(4);
        Assert.Equal(Kind.Finish, c.Session.GotoNextScene(Kind.Level).type);
        // The index rests one past the last entry, so from here until another entry is chosen it
        // points at no level.
        Assert.Equal(c.Settings.levels.Length, c.Session.currentLevel);
        Assert.Equal(Kind.Credits, c.Session.GotoNextScene(Kind.Finish).type);
        Assert.Equal(Kind.MainMenu, c.Session.GotoNextScene(Kind.Credits).type);
    }

    [Fact]
    public void An_unknown_level_id_from_the_level_selection_makes_the_level_route_fail_with_invalid_level()
    {
        using var c = Catalog();
        // Setting an unknown id does not throw. The failure comes only when a route needs the
        // entry behind the index.
        c.Session.SetCurrentLevelFromLevelId("nope");
        Assert.Equal(-1, c.Session.currentLevel);

        var e = Assert.Throws<InvalidLevelException>(() => c.Session.GotoNextScene(Kind.ChooseLevel));
        Assert.Equal("Invalid level", e.Message);
    }

    /// <summary>
    /// Puts the session at the index a table row asks for, including the two kinds that name no
    /// entry: below zero and past the end.
    /// </summary>
    private static void MoveTo(TestCatalog c, int index)
    {
        if (index < 0) return;
        if (index < c.Settings.levels.Length)
        {
            c.GoTo(index);
            return;
        }
        // past the end: walk off the last entry
        c.GoTo(c.Settings.levels.Length - 1);
        // Leaving the last level raises the index to the catalog's length. An index beyond that
        // length would therefore also end there and not at the number asked for.
        c.Session.GotoNextScene(Kind.Level);
    }
}
