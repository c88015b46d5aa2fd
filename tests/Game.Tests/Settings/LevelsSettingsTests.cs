/*
 * Pins down how LevelsSettings orders, finds, counts and names its entries, and what a single
 * LevelSettings derives from its own fields. Most tests build a small catalog in memory with the
 * TestCatalog helpers and query it; the last one reads a catalog from JSON. Building a catalog
 * also writes to its entries, because each level takes its chapter from its position in the list.
 * Tests that need text get a localization with a made-up language, so they control its terms.
 */
using Engine.Application;
using Engine.Core;
using Engine.Localization;
using Game.Common;
using Game.Settings;
using Game.Tests.Support;
using static Game.Tests.Support.TestCatalog;

namespace Game.Tests.Settings;

public class LevelsSettingsTests
{
    /// <summary>
    /// Registers a table for the language code xx and selects it. Without terms the table is empty,
    /// which shows the text used when a translation is missing.
    /// </summary>
    private static LocalizationManager Localization(Dictionary<string, string>? terms = null)
    {
        var l = new LocalizationManager(new ContentRoot(TempAssets.RealAssetsDirectory), new Log());
        l.AddTable(new LanguageTable { code = "xx", terms = terms ?? [] });
        l.currentLanguage = "xx";
        return l;
    }

    [Fact]
    public void Levels_take_the_chapter_of_the_nearest_chapter_screen_above_them()
    {
        var a = LevelEntry("A", chapter: Chapter.Sun);
        var b = LevelEntry("B", chapter: Chapter.Moon);
        var c = LevelEntry("C", chapter: Chapter.Moon);
        var top = LevelEntry("top", chapter: Chapter.Sky);
        // The new catalog is dropped on purpose: its constructor changes the entries passed in,
        // and those are what the test reads. Here a goes from Sun to Star, while top has no screen
        // above it and, as the first entry, keeps Sky.
        new LevelsSettings(top, ChapterEntry("star", Chapter.Star), a, b, ChapterEntry("sky", Chapter.Sky), c);

        Assert.Equal(Chapter.Star, a.chapter);
        Assert.Equal(Chapter.Star, b.chapter);
        Assert.Equal(Chapter.Sky, c.chapter);
        Assert.Equal(Chapter.Sky, top.chapter);
    }

    [Fact]
    public void Levels_above_the_first_chapter_screen_take_the_first_entry_chapter()
    {
        var first = LevelEntry("first", chapter: Chapter.Sun);
        var second = LevelEntry("second", chapter: Chapter.Moon);
        new LevelsSettings(first, second, ChapterEntry("star", Chapter.Star));
        // With no screen above it, second loses its own Moon and takes Sun from the first entry.
        Assert.Equal(Chapter.Sun, second.chapter);
        Assert.Empty(new LevelsSettings().levels);
    }

    [Fact]
    public void The_level_counter_counts_levels_only_with_three_digits_or_the_translated_text()
    {
        var settings = new LevelsSettings(
            ChapterEntry("moon", Chapter.Moon), LevelEntry("1"), LevelEntry("2"), LevelEntry("3"),
            ChapterEntry("star", Chapter.Star), LevelEntry("4"), LevelEntry("5"), LevelEntry("6"));

        // Entry 6 stands at index 7, but the two chapter screens are not counted, so it is the
        // sixth level.
        Assert.Equal("level 006", settings.GetLevelCounterDisplay("6", Localization()));
        Assert.Equal("level 001", settings.GetLevelCounterDisplay("1", Localization()));
        // An unknown id does not throw: all six levels are counted as coming before it, which
        // gives 007.
        Assert.Equal("level 007", settings.GetLevelCounterDisplay("unknown", Localization()));
        // The number is padded to three digits before it replaces {[number]} in the translated
        // text.
        Assert.Equal("Niveau 004 !", settings.GetLevelCounterDisplay("4", Localization(new() { ["level number"] = "Niveau {[number]} !" })));
    }

    [Fact]
    public void Counters_past_999_keep_all_their_digits()
    {
        var entries = new LevelSettings[1234];
        for (int i = 0; i < entries.Length; i++) entries[i] = LevelEntry("l" + i);
        // The ids start at l0, so l1233 is level 1234. Three digits are a minimum width, not a
        // limit.
        Assert.Equal("level 1234", new LevelsSettings(entries).GetLevelCounterDisplay("l1233", Localization()));
    }

    [Fact]
    public void The_title_is_the_translation_of_the_entry_term_or_the_term_itself()
    {
        // The term looked up is the scene path without its Scenes/Levels/ part, or Chapter and the
        // chapter's name for a screen. SunLevel02 has no translation below, so the term itself is
        // shown.
        var settings = new LevelsSettings(ChapterEntry("sun", Chapter.Sun), LevelEntry("A", scenePath: "Scenes/Levels/SunLevel01"), LevelEntry("B", scenePath: "Scenes/Levels/SunLevel02"));
        var l = Localization(new() { ["SunLevel01"] = "Dawn Ramp", ["Chapter Sun"] = "Sun" });

        Assert.Equal("Dawn Ramp", settings.GetLevelTitleDisplay("A", l));
        Assert.Equal("SunLevel02", settings.GetLevelTitleDisplay("B", l));
        Assert.Equal("Sun", settings.GetLevelTitleDisplay("sun", l));
        // Unlike the counter, the title has no fallback for an unknown id and throws.
        Assert.Throws<ArgumentException>(() => settings.GetLevelTitleDisplay("nope", l));
        // An entry built from an id alone has no scene path, so its term and title are empty.
        Assert.Equal("", new LevelsSettings(new LevelSettings("empty")).GetLevelTitleDisplay("empty", l));
    }

    [Fact]
    public void Previous_level_crosses_chapter_screens_and_the_first_level_has_none()
    {
        var settings = new LevelsSettings(ChapterEntry("moon", Chapter.Moon), LevelEntry("A"), LevelEntry("B"), ChapterEntry("star", Chapter.Star), LevelEntry("C"));
        // Only a chapter screen comes before A, and screens are stepped over, so there is no
        // previous level.
        Assert.Null(settings.GetPreviousLevel("A"));
        Assert.Equal("B", settings.GetPreviousLevel("C")!.id);
        Assert.Equal("B", settings.GetPreviousLevel("star")!.id);
        // An unknown id is treated as if it stood after the last entry, so the last level is
        // returned.
        Assert.Equal("C", settings.GetPreviousLevel("unknown")!.id);
    }

    [Fact]
    public void Previous_chapter_of_the_first_chapter_is_none_and_of_a_missing_one_the_last()
    {
        var settings = new LevelsSettings(ChapterEntry("moon", Chapter.Moon), LevelEntry("A"), ChapterEntry("star", Chapter.Star), LevelEntry("B"), ChapterEntry("sky", Chapter.Sky));
        Assert.Null(settings.GetPreviousChapter(Chapter.Moon));
        Assert.Equal(Chapter.Star, settings.GetPreviousChapter(Chapter.Sky));
        // The catalog has no Sun screen, so the answer is the last screen in the list, Sky.
        Assert.Equal(Chapter.Sky, settings.GetPreviousChapter(Chapter.Sun));
    }

    [Fact]
    public void Queries_by_id_chapter_and_edition()
    {
        var b = LevelEntry("B");
        var star = ChapterEntry("star", Chapter.Star);
        var settings = new LevelsSettings(ChapterEntry("moon", Chapter.Moon), LevelEntry("A"), star, b, LevelEntry("C"));

        // The index is the position in the full list, chapter screens included: moon 0, A 1, star
        // 2, B 3. In the demo the same id gives -1 because B is not part of it.
        Assert.Equal(3, settings.IndexOfLevelId("B", isDemo: false));
        Assert.Equal(-1, settings.IndexOfLevelId("B", isDemo: true));
        Assert.Equal(-1, settings.IndexOfLevelId("Z", isDemo: false));
        Assert.Same(b, settings.GetLevelSettingsById("B"));
        Assert.Same(star, settings.GetLevelSettingsById("star"));
        Assert.Null(settings.GetLevelSettingsById("Z"));
        // Asking for a chapter's levels leaves out its screen, while GetChapter returns just that
        // screen.
        Assert.Equal(["B", "C"], settings.GetLevelsByChapter(Chapter.Star).Select(l => l.id));
        Assert.Same(star, settings.GetChapter(Chapter.Star));
        Assert.Null(settings.GetChapter(Chapter.Sun));
        Assert.Equal(["A", "B", "C"], settings.GetOnlyAvailableLevels().Select(l => l.id));
    }

    [Fact]
    public void The_catalog_medal_count_ignores_chapter_screens_and_unscored_levels()
    {
        // All three medals are switched on for the screen to show that being a screen is enough to
        // make it count 0.
        var chapter = new LevelSettings("moon", isChapterScreen: true, bronze: On(1), silver: On(2), gold: On(3));
        var settings = new LevelsSettings(chapter, LevelEntry("A"), LevelEntry("B", gold: Off), LevelEntry("C", disableScore: true));
        Assert.Equal(0, chapter.countMedals);
        // A counts 3 for gold, B counts 2 because silver is its best, and C counts 0 with its
        // score disabled.
        Assert.Equal(5, settings.CountMedals());
    }

    /// <summary>
    /// The columns are enabled and score for bronze, silver and gold, then the result. Disabled
    /// medals are ignored, so 9, 5, 1 with none enabled is not inverted, and neither are equal
    /// scores. With all three on, 1, 0, 5 is not inverted either: gold is above both others.
    /// </summary>
    [Theory]
    [InlineData(true, 3, false, 0, true, 1, true)]
    [InlineData(true, 3, false, 0, true, 3, false)]
    [InlineData(true, 3, true, 2, false, 0, true)]
    [InlineData(true, 3, true, 4, false, 0, false)]
    [InlineData(true, 1, true, 0, true, 5, false)]
    [InlineData(false, 0, true, 3, true, 1, true)]
    [InlineData(false, 0, true, 3, true, 3, false)]
    [InlineData(false, 0, false, 0, true, 1, false)]
    [InlineData(false, 9, false, 5, false, 1, false)]
    public void Medals_are_inverted_when_a_better_enabled_medal_asks_for_a_lower_score(bool b, int bs, bool s, int ss, bool g, int gs, bool inverted) =>
        Assert.Equal(inverted, LevelEntry("L", bronze: new(b, bs), silver: new(s, ss), gold: new(g, gs)).medalsAreInverted);

    [Fact]
    public void The_best_medal_is_the_best_enabled_one_and_none_without_score()
    {
        Assert.Equal(LevelMedal.Bronze, LevelEntry("a", silver: Off, gold: Off).maxMedal);
        Assert.Equal(LevelMedal.Silver, LevelEntry("a", gold: Off).maxMedal);
        Assert.Equal(LevelMedal.None, LevelEntry("a", bronze: Off, silver: Off, gold: Off).maxMedal);
        Assert.Equal(LevelMedal.None, LevelEntry("a", disableScore: true).maxMedal);
        // True in two ways: every medal is off, or the score is disabled while the medals are
        // still on.
        Assert.True(LevelEntry("a", bronze: Off, silver: Off, gold: Off).NoMedalsAreEnabled());
        Assert.True(LevelEntry("a", disableScore: true).NoMedalsAreEnabled());
        Assert.False(LevelEntry("a", gold: Off).NoMedalsAreEnabled());
    }

    [Fact]
    public void A_chapter_screen_uses_the_shared_scene_and_is_labelled_by_its_chapter()
    {
        // The path passed in is ignored, since a chapter screen takes the shared scene and builds
        // its label from the chapter.
        var screen = new LevelSettings("sun", isChapterScreen: true, scenePath: "Scenes/Levels/Whatever", chapter: Chapter.Sun);
        Assert.Equal("Scenes/Chapter", screen.scenePath);
        Assert.Equal("Chapter Sun", screen.label);
        Assert.Equal("Chapter Sun", screen.translationKey);
        Assert.True(screen.scoreIsDisabled);

        var level = LevelEntry("x", scenePath: "Scenes/Levels/Moon/Scenes/Levels/Level01");
        Assert.Equal("Scenes/Levels/Moon/Scenes/Levels/Level01", level.label);
        // Every Scenes/Levels/ in the path is removed, not just the leading one, while the label
        // above keeps the full path.
        Assert.Equal("Moon/Level01", level.translationKey);
    }

    [Theory]
    [InlineData(Chapter.Sky, false, Theme.Moon, Theme.Sky)]
    [InlineData(Chapter.Sky, true, Theme.White, Theme.White)]
    [InlineData(Chapter.Star, false, Theme.Sun, Theme.Star)]
    public void The_theme_is_the_chapter_theme_unless_the_level_overrides_it(Chapter chapter, bool overwrite, Theme theme, Theme expected)
    {
        var level = LevelEntry("x", overwriteTheme: overwrite, theme: theme);
        level.chapter = chapter;
        Assert.Equal(expected, level.theme);
        // The conversion relies on Theme and Chapter giving the same number to matching members,
        // so reordering one enum alone would break it.
        Assert.Equal((Theme)(int)chapter, ThemeAndChapter.ThemeFromChapter(chapter));
    }

    [Theory]
    [InlineData(CinematicMode.None, false)]
    [InlineData(CinematicMode.StartCinematic, true)]
    [InlineData(CinematicMode.Cinematic, true)]
    [InlineData(CinematicMode.ExitCinematic, false)]
    public void Cinematic_levels_go_on_to_the_next_level_by_themselves(CinematicMode mode, bool auto) =>
        Assert.Equal(auto, LevelEntry("x", cinematicMode: mode).autoNextLevel);

    [Fact]
    public void New_entries_get_distinct_ids_in_the_usual_text_form_with_the_defaults()
    {
        // Used with these arguments, the first string is the scene path and the id is generated;
        // further down, a lone string is the id.
        var a = new LevelSettings("Scenes/Levels/A", disableScore: true, initialScore: 4);
        var b = new LevelSettings();
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", a.id);
        Assert.NotEqual(a.id, b.id);
        Assert.Equal(("Scenes/Levels/A", true, 4), (a.scenePath, a.scoreIsDisabled, a.initialScore));
        // A JSON entry that omits maxScore ends up with the same 10, as the last test shows.
        Assert.Equal((10, 1, 3f, Chapter.Moon, CinematicMode.None), (b.maxScore, b.soundtrack, b.delayBeforeNextLevel, b.chapter, b.cinematicMode));
        Assert.False(b.bronze.enabled || b.silver.enabled || b.gold.enabled);

        var empty = new LevelSettings("");
        // InitId fills an empty id with a 36-character one, 32 hex digits and 4 dashes, and leaves
        // an existing id such as keep alone.
        empty.InitId();
        Assert.Equal(36, empty.id.Length);
        var kept = new LevelSettings("keep");
        kept.InitId();
        Assert.Equal("keep", kept.id);
    }

    [Fact]
    public void An_entry_read_without_an_id_has_an_empty_one_rather_than_a_random_one()
    {
        // The first entry has no _id and the second no _chapter. The second must still come out as
        // Star, which shows that chapters are also assigned from position after loading, not just
        // when a catalog is built in code.
        using var assets = TempAssets.Empty().Write("Resources/LevelsSettings.json", """
            { "levels": [ { "_isChapterScreen": true, "_chapter": "Star" }, { "_id": "x", "_scenePath": "Scenes/Levels/A", "_gold": { "enabled": true, "score": 4 } } ] }
            """);
        var loaded = new Resources(new ContentRoot(assets.Assets)).Load<LevelsSettings>("LevelsSettings");

        // A random id would differ on each load; an empty one stays visible, and the catalog
        // validation reports it as an error.
        Assert.Equal("", loaded.levels[0].id);
        Assert.Equal(Chapter.Star, loaded.levels[1].chapter);
        Assert.Equal(new LevelSettings.MedalScore(true, 4), loaded.levels[1].gold);
        Assert.Equal(10, loaded.levels[1].maxScore);
    }
}
