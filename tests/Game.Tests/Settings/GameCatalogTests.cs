/*
 * Holds the real level catalog to the rules that the game's progress depends on: scenes that
 * exist, a demo cut from the start, medal gates that can be passed, sensible score thresholds and
 * translated titles. Each test calls Load for its own copy of the data and walks settings.levels
 * in catalog order, where a chapter screen comes before its levels. Editing the catalog, the build
 * list or the language tables can therefore fail a test here without any code change.
 */
using Engine.Application;
using Engine.Core;
using Engine.Localization;
using Game.Common;
using Game.Settings;
using Game.Tests.Support;
using Tests.Scripts.Catalog;

namespace Game.Tests.Settings;

/// <summary>The game's own catalog, as it ships.</summary>
public class GameCatalogTests
{
    /// <summary>
    /// Reads the settings as the named resource and the build list as a plain JSON array of
    /// strings, both from the real asset folder. The content root is returned too, for tests that
    /// look up scene files or translations.
    /// </summary>
    private static (LevelsSettings settings, IReadOnlyList<string> build, ContentRoot content) Load()
    {
        var content = new ContentRoot(TempAssets.RealAssetsDirectory);
        var settings = new Resources(content).Load<LevelsSettings>(LevelsSettings.ResourceName);
        var build = System.Text.Json.JsonSerializer.Deserialize<List<string>>(content.ReadText("BuildScenes.json"))!;
        return (settings, build, content);
    }

    [Fact]
    public void It_passes_the_catalog_validation()
    {
        var (settings, build, _) = Load();
        var log = new Log();
        Assert.Equal((0, 0), CatalogValidation.Validate(settings, build, log));
    }

    [Fact]
    public void The_demo_is_the_first_chapter_screen_and_the_levels_right_after_it()
    {
        var (settings, build, _) = Load();
        Assert.Equal((0, 0), CatalogValidation.Validate(settings, build, new Log(), isDemo: true));
        // TakeWhile stops at the first entry outside the demo, so this is the length of the
        // leading run only. With flags yes, yes, no, yes it gives 2, and the fourth entry then
        // fails the last check, which rules out gaps.
        int demo = settings.levels.TakeWhile(l => l.includeInDemo).Count();
        // a run of entries from the start, with the first chapter screen and some of its levels, and nothing later
        Assert.True(demo >= 2, "the demo has no level");
        Assert.True(settings.levels[0].isChapterScreen);
        Assert.All(settings.levels.Take(demo).Skip(1), l => Assert.Equal(Chapter.Moon, l.chapter));
        Assert.DoesNotContain(settings.levels.Skip(demo), l => l.includeInDemo);
    }

    [Fact]
    public void Four_chapters_in_order_each_headed_by_its_screen_with_at_least_two_levels_whose_scenes_exist()
    {
        var (settings, _, content) = Load();
        Assert.True(settings.levels[0].isChapterScreen);
        // Comparing the whole sequence fixes the number of chapter screens as well as their order.
        Assert.Equal([Chapter.Moon, Chapter.Star, Chapter.Sky, Chapter.Sun], settings.levels.Where(l => l.isChapterScreen).Select(l => l.chapter));
        foreach (var chapter in Enum.GetValues<Chapter>())
        {
            // The list leaves out the chapter screen itself, so two entries mean two playable
            // levels.
            var levels = settings.GetLevelsByChapter(chapter);
            Assert.True(levels.Count >= 2, chapter + " has fewer than two levels");
            foreach (var level in levels)
            {
                Assert.StartsWith("Scenes/Levels/", level.scenePath, StringComparison.Ordinal);
                // Scene paths are stored without an extension, so it is added to find the file.
                Assert.True(content.Exists(level.scenePath + ".scene"), level.scenePath + " has no scene file");
            }
        }
        // No medal can be won before the first chapter, so any higher gate would lock the game at
        // its start.
        Assert.Equal(0, settings.GetChapter(Chapter.Moon)!.requiredMedals);
    }

    [Fact]
    public void Medal_gates_grow_and_each_can_be_reached_with_the_medals_of_the_chapters_before_it()
    {
        var (settings, _, _) = Load();
        // Starting at -1 lets the first gate be 0 while each later one must still be strictly
        // higher. After two levels with gold on offer, available is 6, so the next screen may ask
        // for 6 at most.
        int available = 0, previousGate = -1;
        foreach (var entry in settings.levels)
        {
            if (!entry.isChapterScreen)
            {
                available += (int)entry.maxMedal;
                continue;
            }
            Assert.True(entry.requiredMedals > previousGate, $"the gate of {entry.chapter} does not grow");
            Assert.True(entry.requiredMedals <= available, $"{entry.chapter} asks {entry.requiredMedals} medals, {available} can be won before it");
            previousGate = entry.requiredMedals;
        }
        // The running sum must agree with the catalog's own count, including the levels after the
        // last gate.
        Assert.Equal(available, settings.CountMedals());
    }

    [Fact]
    public void Every_level_has_thresholds_in_order_within_its_score_range_and_is_not_inverted()
    {
        var (settings, _, _) = Load();
        // a level played without a score (the ending's cinematic interlude) has no thresholds
        foreach (var level in settings.levels.Where(l => !l.isChapterScreen && !l.scoreIsDisabled))
        {
            Assert.False(level.medalsAreInverted, level.label);
            Assert.True(level.initialScore <= level.maxScore, level.label);
            // Needed beside medalsAreInverted, which accepts equal scores and also a silver below
            // bronze when gold is above both. The scores are compared here whether or not each
            // medal is enabled.
            Assert.True(level.bronze.score < level.silver.score && level.silver.score < level.gold.score, level.label);
            // Gold may ask for gains while the ball moves, but never for more than the maximum.
            Assert.True(level.gold.score <= level.maxScore, level.label + ": gold is out of reach");
            // At no energy the medal must be None, or a tap before the launch is refused without the "no energy left" warning.
            Assert.True(level.bronze.score >= 1, level.label + ": bronze is won with no energy left");
        }
    }

    [Theory]
    [InlineData("en", "Level 009", "Starlit Steps", "Star")]
    [InlineData("fr", "Niveau 009", "Marches étoilées", "Étoile")]
    public void Counters_and_titles_are_translated(string language, string counter, string title, string chapterTitle)
    {
        var (settings, _, content) = Load();
        var localization = new LocalizationManager(content, new Log()) { currentLanguage = language };
        // The expected counter 009 means that eight levels come before this one, chapter screens
        // not counted. Adding or removing a Moon level shifts it, and the inline data must follow.
        var starFirst = settings.GetLevelsByChapter(Chapter.Star)[0];

        Assert.Equal(counter, settings.GetLevelCounterDisplay(starFirst.id, localization));
        Assert.Equal(title, settings.GetLevelTitleDisplay(starFirst.id, localization));
        Assert.Equal(chapterTitle, settings.GetLevelTitleDisplay(settings.GetChapter(Chapter.Star)!.id, localization));
        foreach (var entry in settings.levels)
            Assert.True(localization.TryGetTranslation(entry.translationKey, out _), entry.translationKey + " has no " + language + " title");
    }
}
