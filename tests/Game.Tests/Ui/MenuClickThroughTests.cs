/*
 * Plays the game from the main menu to the first level with pointer clicks on named elements,
 * waiting for each screen to finish its transition before the next click.
 */
using Game.Common;
using Game.Session;
using Game.Tests.Support;

namespace Game.Tests.Ui;

public class MenuClickThroughTests
{
    [Fact]
    public void A_player_clicks_from_the_main_menu_through_the_mode_choice_and_a_chapter_screen_into_the_first_level()
    {
        using var host = GameHost.Boot().RunToMainMenu();
        host.Click("StartButton");
        host.RunToScreen("ChooseMode");
        host.Click("CompetitiveMode");
        host.RunToScreen("Chapter");
        Assert.Equal(GameMode.Competitive, host.Resolve<GameSession>().gameMode);
        Assert.Equal("Moon", ((Engine.Ui.TextElement)host.Element("ChapterTitle")).text);

        host.Click("MainContainer");
        // Both conditions must hold in the same check within 600 frames, so the scene lists below
        // are read after the transition has ended.
        host.RunUntil(() => host.LogContains("Active scene is MoonLevel01") && !host.Resolve<Game.Level.GameSceneService>().inTransition,
            600, "The first level");
        Assert.Contains("Scenes/Levels/MoonLevel01", host.LoadedScenes);
        Assert.DoesNotContain("Scenes/Chapter", host.LoadedScenes);
    }
}
