using Engine.Ui;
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

        Assert.Equal("Level 001", ((TextElement)hud.Element("LevelCounter")).text);
        Assert.Equal("First Roll", ((TextElement)hud.Element("LevelTitle")).text);
        Assert.Equal("Energy 4", ((TextElement)hud.Element("ScoreLabel")).text);
        var items = hud.Root.Q(null, LevelScoreUi.ItemContainerClass)!.Children();
        Assert.Equal(6, items.Count);
        for (int i = 0; i < 6; i++) Assert.Equal(i >= 4, items[i].ClassListContains(LevelScoreUi.EmptyClass));
        Assert.True(items[0].ClassListContains("bronze"));
        Assert.True(items[1].ClassListContains("silver"));
        Assert.True(items[2].ClassListContains("gold"));
        Assert.True(hud.Has("ScoreBar", "has-gold"));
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
        Assert.Equal("Set theme " + theme, hud.Game.LogLines().Last(l => l.StartsWith("Set theme ", StringComparison.Ordinal)));
        Assert.Equal(0, hud.Game.Log.ErrorCount);
    }

    [Fact]
    public void Going_on_to_the_next_level_keeps_the_hud_and_rebuilds_it_for_the_new_level()
    {
        using var hud = HudHost.OpenLevel("MoonLevel01");
        var first = hud.Hud;
        hud.Ready.Clear();
        hud.Game.RunUntilDone(hud.Game.Start(() => hud.Game.Resolve<Game.Level.GameSceneService>().TestGotoLevel("MoonLevel02")), 300);
        hud.Game.RunUntil(() => hud.Ready.Count > 0, 60, "The ready notice of the second level");
        hud.RunFrames(1);

        Assert.Same(first, hud.Hud);
        Assert.Equal("Level 002", ((TextElement)hud.Element("LevelCounter")).text);
        Assert.Equal(8, hud.Root.Q(null, LevelScoreUi.ItemContainerClass)!.childCount);
    }
}
