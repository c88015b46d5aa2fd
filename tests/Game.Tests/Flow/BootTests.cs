/*
 * Boots the game on its own content and runs frames until the start-up transition has brought in
 * the main menu, then checks the loaded scenes, the transition service's idea of where it is, and
 * an error-free log.
 */
using Engine.Core;
using Engine;
using Engine.Application;
using Game.Common;
using Game.Level;
using Game.Tests.Support;

namespace Game.Tests.Flow;

public class BootTests
{
    [Fact]
    public void The_game_boots_from_the_common_scene_alone_into_the_main_menu()
    {
        using var host = GameHost.Boot();
        Assert.True(host.LogContains("Install common"));
        host.RunToMainMenu();

        Assert.Equal(["Scenes/Common", "Scenes/MainMenu"], host.LoadedScenes);
        Assert.Equal("MainMenu", host.ActiveScene?.name);
        var transitions = host.Resolve<GameSceneService>();
        Assert.Equal(ScenesConfigurationType.MainMenu, transitions.currentScenesConfigurationType);
        Assert.Empty(host.LogLines(LogLevel.Error));
    }
}
