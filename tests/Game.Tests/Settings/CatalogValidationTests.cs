/*
 * Runs CatalogValidation.Validate on small hand-made catalogs against one fixed build list, then
 * checks the returned pair, warnings first and errors second, and in most cases the log too. The
 * cases are a full match, a mismatch in both directions, the demo and bad ids.
 */
using Engine.Application;
using Engine.Core;
using Game.Settings;
using Tests.Scripts.Catalog;
using static Game.Tests.Support.TestCatalog;

namespace Game.Tests.Settings;

public class CatalogValidationTests
{
    /// <summary>
    /// No entry names Scenes/Common, and the matching catalog still gets no warning for it.
    /// </summary>
    private static readonly string[] Build = ["Scenes/Common", "Scenes/Chapter", "Scenes/Levels/ALevel", "Scenes/Levels/BLevel"];

    [Fact]
    public void A_catalog_matching_the_build_list_passes()
    {
        var log = new Log();
        var result = CatalogValidation.Validate(new LevelsSettings(ChapterEntry("moon", Game.Common.Chapter.Moon), LevelEntry("A"), LevelEntry("B")), Build, log);
        Assert.Equal((0, 0), result);
        Assert.Empty(log.entries);
    }

    [Fact]
    public void Scenes_missing_from_either_side_are_warned_about()
    {
        var log = new Log();
        var result = CatalogValidation.Validate(new LevelsSettings(ChapterEntry("moon", Game.Common.Chapter.Moon), LevelEntry("A"), LevelEntry("C")), Build, log);

        Assert.Equal((2, 0), result);
        Assert.True(log.Contains("Level Scenes/Levels/CLevel does not exist in build settings", LogLevel.Warning));
        Assert.True(log.Contains("Scene Scenes/Levels/BLevel does not exist in level settings", LogLevel.Warning));
    }

    [Fact]
    public void The_demo_edition_checks_only_its_own_entries()
    {
        var log = new Log();
        // C leads to Scenes/Levels/CLevel, which Build lacks, but an entry outside the demo is not
        // checked, so nothing is counted.
        var result = CatalogValidation.Validate(new LevelsSettings(LevelEntry("A"), LevelEntry("B"), LevelEntry("C")), Build, log, isDemo: true);
        Assert.Equal((0, 0), result);
    }

    [Theory]
    [InlineData("A", "A")]
    [InlineData("A", "")]
    public void Empty_or_repeated_ids_are_an_error(string first, string second)
    {
        var log = new Log();
        // The paths are given by hand so that both match Build; by default they follow the id. A
        // repeated id and an empty one each count as a single error.
        var result = CatalogValidation.Validate(new LevelsSettings(LevelEntry(first, scenePath: "Scenes/Levels/ALevel"), LevelEntry(second, scenePath: "Scenes/Levels/BLevel")), Build, log);
        Assert.Equal((0, 1), result);
        Assert.True(log.Contains("Invalid ID in level settings", LogLevel.Error));
    }
}
