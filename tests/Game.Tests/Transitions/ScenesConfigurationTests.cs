/*
 * Checks how a ScenesConfiguration, the list of scenes a screen needs, is compared with the scenes
 * now loaded to find what to unload and what to load. Each test loads some scenes in a bare
 * runtime, builds the wanted configuration and asks for both lists. The questions change nothing,
 * so both are answered against the same loaded scenes.
 */
using Game.Common;
using Game.Level;
using Game.Tests.Support;

namespace Game.Tests.Transitions;

public class ScenesConfigurationTests
{
    /// <summary>
    /// The runtime first learns which paths exist and then loads the given ones in argument order.
    /// That order matters, since the unload lists are compared in sequence. The caller disposes the
    /// runtime.
    /// </summary>
    private static BareRuntime Loaded(params string[] loaded)
    {
        var rt = BareRuntime.WithScenes(
            "Scenes/Common", "Scenes/MainMenu", "Scenes/Ui/LevelUi", "Scenes/Levels/MoonLevel01", "Scenes/Levels/MoonLevel02", "Scenes/Chapter");
        foreach (var p in loaded) rt.Runtime.scenes.LoadScene(p);
        return rt;
    }

    /// <summary>
    /// Mirrors a level screen: the two shared scenes are kept if loaded, while the level itself is
    /// marked to be replaced even when it is already there.
    /// </summary>
    private static ScenesConfiguration LevelScreen(string level)
    {
        var c = new ScenesConfiguration(ScenesConfigurationType.Level);
        c.AppendScenes("Scenes/Common", "Scenes/Ui/LevelUi");
        c.AppendScene(new ScenesConfiguration.SceneConfiguration(level, reloadIfLoaded: true, reloadOnReset: true));
        return c;
    }

    [Fact]
    public void The_next_level_unloads_the_old_level_keeps_common_and_level_ui_and_loads_the_new_one()
    {
        using var rt = Loaded("Scenes/Common", "Scenes/Ui/LevelUi", "Scenes/Levels/MoonLevel01");
        var loaded = rt.Runtime.scenes.loadedScenes;
        var next = LevelScreen("Scenes/Levels/MoonLevel02");

        Assert.Equal(["Scenes/Levels/MoonLevel01"], next.ScenesToUnload(loaded));
        Assert.Equal(["Scenes/Levels/MoonLevel02"], next.ScenesToLoad(loaded));
    }

    [Fact]
    public void Showing_the_same_level_again_unloads_and_loads_its_scene()
    {
        using var rt = Loaded("Scenes/Common", "Scenes/Ui/LevelUi", "Scenes/Levels/MoonLevel01");
        var loaded = rt.Runtime.scenes.loadedScenes;
        var same = LevelScreen("Scenes/Levels/MoonLevel01");

        Assert.Equal(["Scenes/Levels/MoonLevel01"], same.ScenesToUnload(loaded));
        // The level is still loaded when this is asked, yet it is listed, because reloadIfLoaded
        // puts it in both lists. Without the flag it would be kept like Common.
        Assert.Equal(["Scenes/Levels/MoonLevel01"], same.ScenesToLoad(loaded));
    }

    [Fact]
    public void From_the_main_menu_into_a_level_the_menu_goes_and_both_level_scenes_come_in_order()
    {
        using var rt = Loaded("Scenes/Common", "Scenes/MainMenu");
        var loaded = rt.Runtime.scenes.loadedScenes;
        var level = LevelScreen("Scenes/Levels/MoonLevel01");

        Assert.Equal(["Scenes/MainMenu"], level.ScenesToUnload(loaded));
        // Load order follows the order in which the configuration was filled, so the UI comes
        // before the level.
        Assert.Equal(["Scenes/Ui/LevelUi", "Scenes/Levels/MoonLevel01"], level.ScenesToLoad(loaded));
    }

    [Fact]
    public void Leaving_a_level_for_a_chapter_screen_unloads_the_level_and_its_ui_in_their_loaded_order()
    {
        using var rt = Loaded("Scenes/Common", "Scenes/Ui/LevelUi", "Scenes/Levels/MoonLevel01");
        var chapter = new ScenesConfiguration(ScenesConfigurationType.ChapterLevel);
        chapter.AppendScenes("Scenes/Common", "Scenes/Chapter");

        // Unload order follows the loaded scenes and not the configuration, which does not name
        // these two at all.
        Assert.Equal(["Scenes/Ui/LevelUi", "Scenes/Levels/MoonLevel01"], chapter.ScenesToUnload(rt.Runtime.scenes.loadedScenes));
        Assert.Equal(["Scenes/Chapter"], chapter.ScenesToLoad(rt.Runtime.scenes.loadedScenes));
    }

    [Fact]
    public void At_boot_only_the_menu_is_to_load()
    {
        using var rt = Loaded("Scenes/Common");
        var menu = new ScenesConfiguration(ScenesConfigurationType.MainMenu);
        menu.AppendScenes("Scenes/Common", "Scenes/MainMenu");

        Assert.Empty(menu.ScenesToUnload(rt.Runtime.scenes.loadedScenes));
        Assert.Equal(["Scenes/MainMenu"], menu.ScenesToLoad(rt.Runtime.scenes.loadedScenes));
        // A loaded scene leads back to the very configuration object that asked for it, here
        // Common, the first in both lists.
        Assert.Same(menu.configurations[0], menu.GetConfigurationByScene(rt.Runtime.scenes.loadedScenes[0]));
    }
}
