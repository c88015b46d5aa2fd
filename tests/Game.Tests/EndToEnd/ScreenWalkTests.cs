/*
 * Drives the game through a Journey from the main menu to a scene and back home. The cases come
 * from the game's own build list; the switch in the first test holds the clicks and the starting
 * save that lead to each scene, so a scene added to the list needs a route there unless it is a
 * level. The progress helpers write the saves that open some of these routes. IsControl then
 * hit-tests the screen's elements, and a second theory tries Escape on four menu screens.
 */
using Engine.Input;
using Engine.Ui;
using Game.Common;
using Game.Level;
using Game.SaveSystem;
using Game.Settings;
using Game.Tests.Support;
using Game.Tests.Ui;
using Game.Ui.Level;
using static Game.Tests.Support.SavedProgress;
using Ch = Game.Common.Chapter;

namespace Game.Tests.EndToEnd;

/// <summary>
/// Every scene of the build list that a player can reach, reached as a player reaches it: it shows a control the
/// player can use, and a way back home (its Home button, the level's menu, or Escape) leads to the main menu.
/// </summary>
[Collection(EndToEndCollection.Name)]
public class ScreenWalkTests
{
    // part of every screen, or of every level screen, or for developers only
    private static readonly string[] NotScreens = ["Scenes/Common", "Scenes/Ui/LevelUi"];
    private const string DevFolder = "Scenes/Dev/";

    public static TheoryData<string> ReachableScenes()
    {
        // The list is read when the cases are made, so a new scene becomes a case by itself.
        // "Scenes/Credits" stays; a path under the developers' folder is dropped.
        var list = System.Text.Json.JsonSerializer.Deserialize<List<string>>(File.ReadAllText(Path.Combine(TempAssets.RealAssetsDirectory, "BuildScenes.json")))!;
        return new TheoryData<string>(list.Where(s => !NotScreens.Contains(s) && !s.StartsWith(DevFolder, StringComparison.Ordinal)));
    }

    private static IEnumerable<LevelSettings> Levels(LevelsSettings catalog) => catalog.levels.Where(l => !l.isChapterScreen);

    private static void EveryLevelWon(GameSaveService save, LevelsSettings catalog)
    {
        // The level's own maximum, not a fixed gold, so no level is saved with a medal above what
        // it offers.
        foreach (var level in Levels(catalog)) save.MarkLevelAsFinished(level.id, GameMode.Competitive, level.maxMedal, save: false);
    }

    private static void AllBeforeLastWon(GameSaveService save, LevelsSettings catalog)
    {
        var last = Levels(catalog).Last();
        foreach (var level in Levels(catalog).TakeWhile(l => l != last)) save.MarkLevelAsFinished(level.id, GameMode.Competitive, level.maxMedal, save: false);
    }

    private static void MoonButItsLastWon(GameSaveService save, LevelsSettings catalog)
    {
        var moon = catalog.GetLevelsByChapter(Ch.Moon);
        // Stops one short of the end: for a list of eight, indexes 0 to 6 are won and 7 is left to
        // play.
        for (int i = 0; i < moon.Count - 1; i++) Won(save, catalog, Ch.Moon, i, LevelMedal.Gold);
    }

    [Theory]
    [MemberData(nameof(ReachableScenes))]
    public void Every_screen_a_player_reaches_has_a_control_and_a_way_home(string scene)
    {
        // Only the medal gate route edits this copy and boots from it. Disposal runs in reverse
        // order of declaration, so the journey, owned further down, goes first and its assets
        // after it.
        using var gate = TempAssets.CopyOfGame();
        Journey j;
        switch (scene)
        {
            case "Scenes/MainMenu":
                j = new Journey();
                break;
            case "Scenes/ChooseMode":
                j = new Journey();
                j.Click("StartButton");
                break;
            case "Scenes/ChooseLevel":
                j = new Journey(progress: (save, catalog) => Won(save, catalog, Ch.Moon, 0, LevelMedal.Silver));
                j.Click("ChooseLevelButton");
                j.ToScreen("ChooseMode");
                j.Click("CompetitiveMode");
                break;
            case "Scenes/Chapter":
                j = new Journey();
                j.Click("StartButton");
                j.ToScreen("ChooseMode");
                j.Click("CompetitiveMode");
                break;
            case "Scenes/NotEnoughMedals":
                // a second chapter that asks for more medals than the game has
                gate.EditCatalog(levels => levels.Select(l => l!.AsObject())
                    .First(l => l["_isChapterScreen"]?.GetValue<bool>() == true && l["_chapter"]?.GetValue<string>() == "Star")["_requiredMedals"] = 10000);
                // Continue opens Moon's last level; asking for the next one after the win runs
                // into the raised gate.
                j = new Journey(gate.Assets, MoonButItsLastWon);
                j.Click("ContinueButton");
                j.ToScreen("ChooseMode");
                j.Click("CompetitiveMode");
                j.PlayToWin();
                j.Click(j.NextLevelButton());
                break;
            case "Scenes/Finish":
                j = new Journey(progress: AllBeforeLastWon);
                j.Click("ContinueButton");
                j.ToScreen("ChooseMode");
                j.Click("CompetitiveMode");
                j.PlayToWin();
                j.Click(j.NextLevelButton());
                break;
            case "Scenes/Credits":
                j = new Journey(progress: (save, catalog) => Won(save, catalog, Ch.Moon, 0, LevelMedal.Gold));
                j.Click("CreditsButton");
                break;
            default:
                // A listed scene with no route fails here with its name, before the catalog lookup
                // below could throw a vaguer error. That lookup uses Single, so a level scene must
                // belong to exactly one catalog level.
                Assert.True(scene.StartsWith("Scenes/Levels/", StringComparison.Ordinal),
                    scene + " is in the build list: say here how a player reaches it");
                j = new Journey(progress: EveryLevelWon);
                var level = Levels(j.Catalog).Single(l => l.scenePath == scene);
                j.Click("ChooseLevelButton");
                j.ToScreen("ChooseMode");
                j.Click("CompetitiveMode");
                j.ToScreen("ChooseLevel");
                // every level won: each one is open, however far down the list it is
                var item = j.Host.Find<Game.Ui.ChooseLevelUi>().root!.Q(j.Catalog.GetLevelCounterDisplay(level.id, j.Host.Runtime.localization))!;
                j.Host.Find<Game.Ui.ChooseLevelUi>().root!.Q<ScrollView>("LevelListScrollView")!.ScrollTo(item);
                j.Host.RunFrames(2);
                j.Click(item.Q<Button>()!);
                j.AtLevel();
                break;
        }
        using var _ = j;
        // Drops the common prefix: "Scenes/Credits" is awaited as "Credits", a level as "Levels/"
        // and its name.
        j.ToScreen(scene["Scenes/".Length..]);

        // The common scene stays loaded with every screen, so its documents are skipped lest their
        // controls count for the screen. The level UI is kept, since it carries a level's
        // controls.
        var documents = j.Host.Runtime.scenes.loadedScenes.Where(s => s.path != "Scenes/Common")
            .SelectMany(s => FindAll<UiDocument>(s)).Where(d => d.rootVisualElement is not null).ToList();
        var controls = documents.SelectMany(d => d.rootVisualElement!.Query<VisualElement>().ToList()).Where(IsControl).ToList();
        Assert.True(controls.Count > 0, scene + " shows no control a player can use");
        if (scene == "Scenes/MainMenu")
        {
            // The main menu is home already, so the walk back is skipped and its quit button is
            // checked instead.
            Assert.Contains(controls, c => c.name == "QuitButton");
            return;
        }

        // Escape is the last resort: a screen's own button comes first, then the level's menu if a
        // level UI is loaded.
        var home = controls.FirstOrDefault(c => c.name == "HomeButton");
        if (home is not null) j.Click(home);
        else if (j.Host.Runtime.scenes.FindComponent<LevelUi>() is not null) j.LevelMenu("home");
        else j.Press(Key.Escape);
        j.ToScreen("MainMenu");
        // The exact list shows that the screen left behind was unloaded too.
        Assert.Equal(["Scenes/Common", "Scenes/MainMenu"], j.Host.LoadedScenes);
    }

    /// <summary>
    /// Here Escape is pressed whether or not the screen has a home button; the walk above uses it
    /// only when there is no other way.
    /// </summary>
    [Theory]
    [InlineData("ChooseMode")]
    [InlineData("ChooseLevel")]
    [InlineData("Chapter")]
    [InlineData("Credits")]
    public void Escape_leads_home_from_a_menu_screen(string screen)
    {
        bool returning = screen is "ChooseLevel" or "Credits";
        using var j = new Journey(progress: returning ? (save, catalog) => Won(save, catalog, Ch.Moon, 0, LevelMedal.Gold) : null);
        switch (screen)
        {
            case "ChooseMode":
                j.Click("StartButton");
                break;
            case "ChooseLevel":
                j.Click("ChooseLevelButton");
                j.ToScreen("ChooseMode");
                j.Click("CompetitiveMode");
                break;
            case "Chapter":
                j.Click("StartButton");
                j.ToScreen("ChooseMode");
                j.Click("ChillMode");
                break;
            case "Credits":
                j.Click("CreditsButton");
                break;
        }
        j.ToScreen(screen);

        j.Press(Key.Escape);

        j.ToScreen("MainMenu");
        Assert.Equal(["Scenes/Common", "Scenes/MainMenu"], j.Host.LoadedScenes);
    }

    // shown, enabled and where the pointer finds it
    private static bool IsControl(VisualElement e)
    {
        if (e.pickingMode != PickingMode.Position || !e.enabledInHierarchy || e.panel is null) return false;
        // MainContainer counts although it is no button: some screens, such as a chapter's, move
        // on when it is clicked.
        if (e is not Button && e is not Slider && !e.ClassListContains("game-mode") && e.name != "MainContainer") return false;
        var bounds = e.worldBound;
        if (bounds.width < 1 || bounds.height < 1) return false;
        // The pick at the centre may return a child, such as a button's label, which still counts;
        // an unrelated element lying on top means the pointer cannot reach this one.
        var hit = e.panel.Pick(bounds.center);
        return hit is not null && (hit == e || e.Contains(hit));
    }

    private static List<T> FindAll<T>(Engine.Scenes.Scene scene) where T : class
    {
        var found = new List<T>();
        scene.FindComponents(found);
        return found;
    }
}
