/*
 * Checks the HUD with real levels and the game's own presenter, from catalog data to the texts and
 * classes on screen. HudHost.OpenLevel jumps to a level and returns once the HUD has sent its
 * ready notice, and the tests then compare the elements with what the session and level services
 * report. Expected scores and medals are read from those services, so only the level's number and
 * title are fixed in the test.
 */
using System.Globalization;
using Engine.Ui;
using Game.Level;
using Game.Session;
using Game.Ui.Level;

namespace Game.Tests.UiLevel;

/// <summary>The HUD over the game's own levels, with the game's presenter.</summary>
public class LevelHudInGameTests
{
    [Fact]
    public void The_first_level_s_hud_shows_its_counter_title_energy_and_cells_from_the_catalog()
    {
        using var hud = HudHost.OpenLevel("MoonLevel01");
        hud.RunFrames(1);
        var level = hud.Game.Resolve<GameSession>().currentLevelSettings;
        int score = hud.Game.Resolve<CurrentLevelService>().currentScore!.Value;

        Assert.Equal("Level 001", ((TextElement)hud.Element("LevelCounter")).text);
        Assert.Equal("First Roll", ((TextElement)hud.Element("LevelTitle")).text);
        Assert.Equal("Energy " + score.ToString(CultureInfo.InvariantCulture), ((TextElement)hud.Element("ScoreLabel")).text);
        var items = hud.Root.Q(null, LevelScoreUi.ItemContainerClass)!.Children();
        Assert.Equal(level.maxScore, items.Count);
        for (int i = 0; i < items.Count; i++)
        {
            // Cells count from 1 while the list counts from 0. With a score of 2 out of 3, cells 1
            // and 2 are filled and cell 3 carries the empty class. A medal class sits on the cell
            // equal to that medal's score, and only if the medal is enabled.
            int point = i + 1;
            Assert.Equal(point > score, items[i].ClassListContains(LevelScoreUi.EmptyClass));
            Assert.Equal(level.bronze.enabled && level.bronze.score == point, items[i].ClassListContains("bronze"));
            Assert.Equal(level.silver.enabled && level.silver.score == point, items[i].ClassListContains("silver"));
            Assert.Equal(level.gold.enabled && level.gold.score == point, items[i].ClassListContains("gold"));
        }
        string medal = hud.Game.Resolve<CurrentLevelService>().currentMedal.ToString().ToLowerInvariant();
        Assert.True(hud.Has("ScoreBar", "has-" + medal));
        // The HUD must announce itself exactly once per opened level.
        Assert.Single(hud.Ready);
    }

    [Theory]
    [InlineData("MoonLevel01", "Moon")]
    [InlineData("StarLevel01", "Star")]
    [InlineData("SkyLevel02", "Sky")]
    [InlineData("SunLevel01", "Sun")]
    public void The_hud_takes_the_theme_of_the_level_it_shows(string level, string theme)
    {
        using var hud = HudHost.OpenLevel(level);
        // Takes the last such line because screens shown before the level can log a theme of their
        // own.
        Assert.Equal("Set theme " + theme, hud.Game.LogLines().Last(l => l.StartsWith("Set theme ", StringComparison.Ordinal)));
        Assert.Equal(0, hud.Game.Log.errorCount);
    }

    [Fact]
    public void Going_on_to_the_next_level_keeps_the_hud_and_rebuilds_it_for_the_new_level()
    {
        using var hud = HudHost.OpenLevel("MoonLevel01");
        var first = hud.Hud;
        // Without this the first level's notice would satisfy the wait below at once, before the
        // second level is ready.
        hud.Ready.Clear();
        hud.Game.RunUntilDone(hud.Game.Start(() => hud.Game.Resolve<Game.Level.GameSceneService>().TestGotoLevel("MoonLevel02")), 300);
        hud.Game.RunUntil(() => hud.Ready.Count > 0, 60, "The ready notice of the second level");
        hud.RunFrames(1);

        // The same component instance must survive the change, so the new counter and cell count
        // come from a rebuild and not from a freshly loaded HUD.
        Assert.Same(first, hud.Hud);
        Assert.Equal("Level 002", ((TextElement)hud.Element("LevelCounter")).text);
        Assert.Equal(hud.Game.Resolve<GameSession>().currentLevelSettings.maxScore, hud.Root.Q(null, LevelScoreUi.ItemContainerClass)!.childCount);
    }
}
