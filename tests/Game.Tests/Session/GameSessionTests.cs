/*
 * Checks what the session answers about the current catalog entry, such as score, chapter, theme,
 * soundtrack and numbering, and what it writes to the save. A new catalog has no valid current
 * entry until GoTo or one of the setters picks one, so tests choose the entry before asking. The
 * bus, save, store and log hang on the same catalog object: a win fired on its bus is recorded by
 * the session and can be read back from its store.
 */
using Engine.Core;
using Game.Common;
using Game.Level;
using Game.Session;
using Game.Tests.Support;
using static Game.Tests.Support.TestCatalog;

namespace Game.Tests.Session;

public class GameSessionTests
{
    [Fact]
    public void The_current_level_fires_a_session_event_only_when_it_changes()
    {
        using var c = Of(LevelEntry("A"), LevelEntry("B"));
        var events = new List<GameSessionEvent>();
        c.Bus.Subscribe<GameSessionEvent>(events.Add);

        // Three calls give two events: none to B, B again without news, then B to A. The last goes
        // by scene name, which is the id followed by Level.
        c.Session.SetCurrentLevelFromLevelId("B");
        c.Session.SetCurrentLevelFromLevelId("B");
        c.Session.SetCurrentLevelFromSceneName("ALevel");

        Assert.Equal(2, events.Count);
        Assert.All(events, e => Assert.Equal(GameSessionEvent.Type.CurrentLevelChanged, e.type));
        Assert.Equal(0, c.Session.currentLevel);
    }

    [Fact]
    public void Without_a_valid_current_level_the_entry_is_an_error_and_the_queries_fall_back()
    {
        // The only entry belongs to Sun, so the Moon answers below are the fallback and not read
        // from the catalog.
        using var c = Of(LevelEntry("A", chapter: Chapter.Sun));
        Assert.False(c.Session.CurrentLevelIsValid());
        Assert.Equal("Invalid level", Assert.Throws<InvalidLevelException>(() => c.Session.currentLevelSettings).Message);
        Assert.Throws<InvalidLevelException>(() => c.Session.currentLevelScenePath);
        Assert.True(c.Session.scoreIsDisabled);
        Assert.Equal(Chapter.Moon, c.Session.CurrentLevelChapter());
        Assert.Equal(Theme.Moon, c.Session.CurrentLevelTheme());
        Assert.Equal(1, c.Session.GetCurrentSoundtrack());
        Assert.False(c.Session.IsChapterScreen());
    }

    /// <summary>
    /// Index 0 is a chapter, 1 a scored level and 2 a level with its score turned off. One
    /// condition is enough to disable the score, so only Competitive at 1 keeps it.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Competitive, 1, false)]
    [InlineData(GameMode.Chill, 1, true)]
    [InlineData(GameMode.Competitive, 0, true)]
    [InlineData(GameMode.Competitive, 2, true)]
    public void The_score_is_off_in_the_chill_mode_on_chapter_screens_and_on_unscored_levels(GameMode mode, int index, bool disabled)
    {
        using var c = Of(ChapterEntry("moon", Chapter.Moon), LevelEntry("A"), LevelEntry("B", disableScore: true));
        c.Session.gameMode = mode;
        c.GoTo(index);
        Assert.Equal(disabled, c.Session.scoreIsDisabled);
    }

    [Fact]
    public void The_soundtrack_is_that_of_the_nearest_entry_at_or_above_that_changes_it()
    {
        // The search goes back from the current entry. A finds no change and gets the default 1, B
        // takes 3 from the chapter before it, and C's own 4 comes before that 3.
        using var c = Of(LevelEntry("A"), ChapterEntry("star", Chapter.Star, changeSoundtrack: true, soundtrack: 3), LevelEntry("B"), LevelEntry("C", changeSoundtrack: true, soundtrack: 4));
        c.GoTo(0);
        Assert.Equal(1, c.Session.GetCurrentSoundtrack());
        c.GoTo(2);
        Assert.Equal(3, c.Session.GetCurrentSoundtrack());
        c.GoTo(3);
        Assert.Equal(4, c.Session.GetCurrentSoundtrack());
    }

    [Fact]
    public void Chapter_and_level_numbers_count_up_to_the_current_entry()
    {
        using var c = Of(ChapterEntry("moon", Chapter.Moon), LevelEntry("A"), LevelEntry("B"), ChapterEntry("star", Chapter.Star), LevelEntry("C"));
        c.GoTo(0);
        // The pairs are chapter number and level number. The chapter entry counts itself but no
        // level, hence (1, 0).
        Assert.Equal((1, 0), (c.Session.CurrentLevelChapterNumber(), c.Session.CurrentLevelNumberExcludingChapters()));
        c.GoTo(2);
        Assert.Equal((1, 2), (c.Session.CurrentLevelChapterNumber(), c.Session.CurrentLevelNumberExcludingChapters()));
        c.GoTo(4);
        // Level numbers run on across chapters: C is the third level of the game although it is
        // the first after Star.
        Assert.Equal((2, 3), (c.Session.CurrentLevelChapterNumber(), c.Session.CurrentLevelNumberExcludingChapters()));
        Assert.Equal(Chapter.Star, c.Session.CurrentLevelChapter());
    }

    [Fact]
    public void A_win_is_recorded_for_the_current_level_and_mode_and_saved_at_once()
    {
        using var c = Of(LevelEntry("A"), LevelEntry("B"));
        c.GoTo(1);
        c.Session.gameMode = GameMode.Competitive;

        c.Bus.Fire(new WinLevelEvent(LevelMedal.Silver));

        Assert.True(c.Log.Contains("Game data are saved"));
        // A second save service reads the same store, which shows that the win was written out and
        // not just held in memory.
        var reread = new Game.SaveSystem.GameSaveService(c.Store, new Engine.Core.Log());
        Assert.Equal(LevelMedal.Silver, reread.GetLevelMedal("B"));
        Assert.True(reread.LevelIsFinished("B", GameMode.Competitive));
        Assert.Equal("B", reread.gameData.lastPlayedLevelId);
    }

    [Fact]
    public void Unlocking_all_levels_gives_each_its_best_medal_keeps_better_ones_and_saves_once()
    {
        // Off removes a medal from a level. B without gold could earn silver at best, so its
        // earlier gold has to survive; C and D can earn none but are still marked as finished.
        using var c = Of(
            ChapterEntry("moon", Chapter.Moon),
            LevelEntry("A"),
            LevelEntry("B", gold: Off),
            LevelEntry("C", disableScore: true),
            LevelEntry("D", bronze: Off, silver: Off, gold: Off));
        c.Save.MarkLevelAsFinished("B", GameMode.Competitive, LevelMedal.Gold, save: false);

        c.Session.MarkAllLevelsFinished();

        Assert.Equal(LevelMedal.Gold, c.Save.GetLevelMedal("A"));
        Assert.Equal(LevelMedal.Gold, c.Save.GetLevelMedal("B"));
        Assert.Equal(LevelMedal.None, c.Save.GetLevelMedal("C"));
        Assert.Equal(LevelMedal.None, c.Save.GetLevelMedal("D"));
        Assert.False(c.Save.LevelIsFinished("moon", GameMode.Competitive));
        Assert.True(c.Save.LevelIsFinished("D", GameMode.Competitive));
        // Exactly one message means one write after all levels are marked, not one per level.
        Assert.Single(c.Log.entries, e => e.message == "Game data are saved");
    }

    [Fact]
    public void The_first_game_and_the_last_session_theme_come_from_the_save_data()
    {
        using var c = Of(ChapterEntry("sky", Chapter.Sky), LevelEntry("A"), LevelEntry("B", overwriteTheme: true, theme: Theme.White));
        Assert.True(c.Session.IsFirstGame());
        Assert.Equal(Theme.Moon, c.Session.LastSessionTheme());

        // Marking a level as finished also makes it the last one played, which is what the theme
        // follows.
        c.Save.MarkLevelAsFinished("A", GameMode.Chill, LevelMedal.None, save: false);
        Assert.False(c.Session.IsFirstGame());
        // A is given no theme or chapter here and yields Sky, that of the chapter entry before it.
        Assert.Equal(Theme.Sky, c.Session.LastSessionTheme());

        c.Save.MarkLevelAsFinished("B", GameMode.Chill, LevelMedal.None, save: false);
        Assert.Equal(Theme.White, c.Session.LastSessionTheme());

        // An id in the save that the catalog does not know falls back to Moon, as an empty save
        // does.
        c.Save.MarkLevelAsFinished("gone", GameMode.Chill, LevelMedal.None, save: false);
        Assert.Equal(Theme.Moon, c.Session.LastSessionTheme());
    }
}
