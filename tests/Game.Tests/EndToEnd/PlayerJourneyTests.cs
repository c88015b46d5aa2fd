/*
 * Drives whole runs of the game through Journey: menu clicks choose a mode, recordings win the
 * levels, and the screen or level that comes next shows what the routing decided. Each test builds
 * its own Journey, whose optional callback marks levels as won before the game boots; without it
 * the player is new. ToScreen and AtLevel are waits as well as checks, so they must come before
 * code that reads or clicks what the new scene shows. PlayToWin likewise returns only once the
 * next-level button is visible, which is why a click on it can follow directly.
 */
using Engine.Ui;
using Game.Common;
using Game.SaveSystem;
using Game.Settings;
using Game.Tests.Support;
using Game.Tests.Ui;
using Game.Ui;
using Game.Ui.Level;
using static Game.Tests.Support.SavedProgress;
using Ch = Game.Common.Chapter;

namespace Game.Tests.EndToEnd;

/// <summary>Players' whole journeys through the game as it ships, by clicks and keys only, on the virtual clock.</summary>
[Collection(EndToEndCollection.Name)]
public class PlayerJourneyTests
{
    /// <summary>
    /// The catalog keeps chapter screens and playable levels in one ordered list; this leaves the
    /// playable ones in that order.
    /// </summary>
    private static IEnumerable<LevelSettings> Levels(LevelsSettings catalog) => catalog.levels.Where(l => !l.isChapterScreen);

    // every level of the catalog before the chosen one, won in a mode with its best medal
    private static Action<GameSaveService, LevelsSettings> AllBefore(Func<LevelsSettings, LevelSettings> last, GameMode mode) => (save, catalog) =>
    {
        // The level is picked by a function because the catalog is only at hand when Journey runs
        // the callback. TakeWhile stops before the picked level, which stays unwon and is where
        // Continue should lead.
        var stop = last(catalog);
        foreach (var level in Levels(catalog).TakeWhile(l => l != stop)) save.MarkLevelAsFinished(level.id, mode, level.maxMedal, save: false);
    };

    [Fact]
    public void A_new_player_starts_at_the_first_chapter_plays_its_first_level_and_goes_on_to_the_second()
    {
        using var j = new Journey();
        // With no saved progress the menu offers Start and hides Continue; the end of this test
        // checks that one win swaps the two.
        Assert.False(MenuTestKit.Displayed(j.Host.Element("ContinueButton")));
        j.Click("StartButton");
        j.ToScreen("ChooseMode");
        j.Click("CompetitiveMode");
        j.ToScreen("Chapter");
        Assert.Equal("Moon", j.Text("ChapterTitle"));
        j.Click("MainContainer");

        Assert.Equal("MoonLevel01", j.AtLevel());
        Assert.Equal("Level 001", j.Text("LevelCounter"));
        Assert.Equal(LevelMedal.Gold, j.PlayToWin());
        j.Click(j.NextLevelButton());
        Assert.Equal("MoonLevel02", j.AtLevel());

        // home again, the game now offers to go on
        j.LevelMenu("home");
        j.ToScreen("MainMenu");
        Assert.True(MenuTestKit.Displayed(j.Host.Element("ContinueButton")));
        Assert.False(MenuTestKit.Displayed(j.Host.Element("StartButton")));
    }

    [Fact]
    public void A_returning_players_continue_resumes_at_the_first_level_not_won_yet()
    {
        using var j = new Journey(progress: (save, catalog) =>
        {
            // Indexes 0 to 2 are MoonLevel01 to MoonLevel03, so the first level left unwon is
            // MoonLevel04.
            for (int i = 0; i < 3; i++) Won(save, catalog, Ch.Moon, i, LevelMedal.Gold);
        });
        j.Click("ContinueButton");
        j.ToScreen("ChooseMode");
        j.Click("CompetitiveMode");

        Assert.Equal("MoonLevel04", j.AtLevel());
        Assert.Equal("Level 004", j.Text("LevelCounter"));
        // Continue goes straight into the level; a chapter screen is shown when a chapter is
        // entered, not when it is resumed.
        Assert.DoesNotContain("Scenes/Chapter", j.Host.LoadedScenes);
    }

    [Fact]
    public void A_competitive_player_short_of_medals_replays_an_earlier_level_and_the_gate_opens_at_exactly_its_requirement()
    {
        // the second chapter asks for every medal of the first
        using var assets = TempAssets.CopyOfGame();
        int moonMedals = 0;
        assets.EditCatalog(levels =>
        {
            // Moon's levels are found by position: skip to the first entry marked Moon, step over
            // that entry, which is the chapter screen, and take entries up to the next chapter
            // screen.
            var moon = levels.Select(l => l!.AsObject()).SkipWhile(l => l["_chapter"]?.GetValue<string>() != "Moon").Skip(1)
                .TakeWhile(l => l["_isChapterScreen"]?.GetValue<bool>() != true).ToList();
            // A gold counts as three medals, so eight levels give 24, a requirement met only with
            // gold on all of them.
            moonMedals = 3 * moon.Count;
            var star = levels.Select(l => l!.AsObject()).First(l => l["_isChapterScreen"]?.GetValue<bool>() == true && l["_chapter"]?.GetValue<string>() == "Star");
            star["_requiredMedals"] = moonMedals;
        });
        // The catalog has to be edited before this point, since Journey boots the game from the
        // copied assets in its constructor.
        using var j = new Journey(assets.Assets, (save, catalog) =>
        {
            var moon = catalog.GetLevelsByChapter(Ch.Moon);
            // the first level with bronze, the others but the last with gold
            Won(save, catalog, Ch.Moon, 0, LevelMedal.Bronze);
            for (int i = 1; i < moon.Count - 1; i++) Won(save, catalog, Ch.Moon, i, LevelMedal.Gold);
        });
        var moonLevels = j.Catalog.GetLevelsByChapter(Ch.Moon);
        string lastMoon = moonLevels[^1].scenePath.Split('/')[^1];

        j.Click("ContinueButton");
        j.ToScreen("ChooseMode");
        j.Click("CompetitiveMode");
        Assert.Equal(lastMoon, j.AtLevel());
        j.PlayToWin();
        // With eight levels: 1 for the bronze, 6 x 3 for the seeded golds and 3 for the win just
        // played make 22, two short of 24.
        Assert.Equal(moonMedals - 2, j.Save.CountMedals());
        j.Click(j.NextLevelButton());

        // the gate says so, then leads to the level selection
        j.ToScreen("NotEnoughMedals");
        j.Click("MainContainer");
        j.ToScreen("ChooseLevel");
        var screen = j.Host.Find<ChooseLevelUi>();
        var star = screen.root!.Q("LevelListStar")!;
        // The locked chapter shows the medals held against those required, "22/24" here.
        Assert.True(star.ClassListContains("locked"));
        Assert.Equal($"{moonMedals - 2}/{moonMedals}", ((TextElement)star.Q(null, "medal-counter__count")!).text);
        var first = screen.root!.Q("Level 001")!;
        Assert.True(first.ClassListContains("bronze"));

        // the first level again, for gold
        j.Click(first.Q<Button>()!);
        Assert.Equal("MoonLevel01", j.AtLevel());
        Assert.Equal(LevelMedal.Gold, j.PlayToWin());
        // The better medal replaces the level's earlier one instead of adding to it: 22 - 1 + 3 =
        // 24, not 25.
        Assert.Equal(moonMedals, j.Save.CountMedals());

        // the level selection shows the chapter open; from the last Moon level the routing now shows its chapter screen
        j.LevelMenu("levels");
        j.ToScreen("ChooseLevel");
        // The selection was left for a level and opened again, so its screen component is looked
        // up anew rather than reused.
        screen = j.Host.Find<ChooseLevelUi>();
        Assert.False(screen.root!.Q("LevelListStar")!.ClassListContains("locked"));
        Assert.True(screen.root!.Q("Level 001")!.ClassListContains("gold"));
        // The quoted part of the format is literal and 000 pads the number, so 8 gives "Level
        // 008". Moon is the first chapter, so its level count is also the number of its last
        // level.
        j.Click(screen.root!.Q(moonLevels.Count.ToString("'Level '000", System.Globalization.CultureInfo.InvariantCulture))!.Q<Button>()!);
        Assert.Equal(lastMoon, j.AtLevel());
        j.PlayToWin();
        j.Click(j.NextLevelButton());
        j.ToScreen("Chapter");
        Assert.Equal("Star", j.Text("ChapterTitle"));
        // Holding exactly the required number is enough: 24 of 24 leads to the chapter screen and
        // not to the gate.
        Assert.DoesNotContain("Scenes/NotEnoughMedals", j.Host.LoadedScenes);
    }

    [Fact]
    public void A_chill_player_sees_no_medal_and_meets_no_medal_gate()
    {
        using var j = new Journey(progress: (save, catalog) =>
        {
            var moon = catalog.GetLevelsByChapter(Ch.Moon);
            // Wins are stored per mode, so these are marked for Chill, with no medal. The last
            // Moon level stays unwon, so that Continue stops right before the next chapter.
            for (int i = 0; i < moon.Count - 1; i++) Won(save, catalog, Ch.Moon, i, LevelMedal.None, GameMode.Chill);
        });
        Assert.Equal(0, j.Save.CountMedals());
        j.Click("ContinueButton");
        j.ToScreen("ChooseMode");
        j.Click("ChillMode");
        Assert.Equal("MoonLevel08", j.AtLevel());

        var hud = j.Host.Find<LevelUi>().root!;
        Assert.True(hud.Q(null, "score-area")!.ClassListContains(LevelScoreUi.ScoreAreaHiddenClass));
        j.PlayToWin();
        Assert.True(hud.Q("WinPopup")!.ClassListContains("win-popup--medal-hidden"));
        // Winning in Chill adds nothing to the count, so the step into Star below is taken with
        // zero medals.
        Assert.Equal(0, j.Save.CountMedals());

        // the next chapter asks for medals the player has none of: the chill mode lets it open
        j.Click(j.NextLevelButton());
        j.ToScreen("Chapter");
        Assert.Equal("Star", j.Text("ChapterTitle"));

        // and the level selection of the chill mode has no medal and that chapter open
        j.Click("MainContainer");
        Assert.Equal("StarLevel01", j.AtLevel());
        j.LevelMenu("levels");
        j.ToScreen("ChooseLevel");
        var screen = j.Host.Find<ChooseLevelUi>();
        Assert.True(screen.root!.ClassListContains("chill"));
        Assert.False(screen.root!.Q("LevelListStar")!.ClassListContains("locked"));
        foreach (var item in screen.root!.Query(null, "level-list__item").ToList())
        {
            Assert.False(MenuTestKit.Displayed(item.Q(null, "level-item__medals")!));
            // Even the "none" class must be absent: a won level in Chill is shown without any
            // medal state, not as one lacking a medal.
            Assert.All(["none", "bronze", "silver", "gold"], c => Assert.False(item.ClassListContains(c)));
        }
        Assert.False(MenuTestKit.Displayed(j.Host.Element("TotalMedalCounter").parent!));
    }

    [Fact]
    public void The_last_level_leads_to_the_finish_then_the_credits_then_home()
    {
        // Wins everything but the last level, so a single recording is enough to reach the end of
        // the game.
        using var j = new Journey(progress: AllBefore(catalog => Levels(catalog).Last(), GameMode.Competitive));
        var last = Levels(j.Catalog).Last();
        j.Click("ContinueButton");
        j.ToScreen("ChooseMode");
        j.Click("CompetitiveMode");
        Assert.Equal(last.scenePath.Split('/')[^1], j.AtLevel());
        j.PlayToWin();
        j.Click(j.NextLevelButton());

        // No level follows in the catalog, so the same next-level button leads to the finish
        // screen.
        j.ToScreen("Finish");
        Assert.False(string.IsNullOrEmpty(j.Text("ThanksDescription")));
        j.Click("NextButton");
        j.ToScreen("Credits");
        j.Click("HomeButton");
        j.ToScreen("MainMenu");
        // Continue is still offered once the whole catalog has been won.
        Assert.True(MenuTestKit.Displayed(j.Host.Element("ContinueButton")));
    }
}
