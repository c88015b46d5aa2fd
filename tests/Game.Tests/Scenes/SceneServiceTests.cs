/*
 * Checks the service that loads and unloads scenes by path, on a bare runtime that knows six
 * scenes. Tests either let the runtime complete a task or start it with Invoke and run the frames
 * themselves, when they need to look at the state between frames. Results are read from two lists:
 * LoadedPaths, the scenes now loaded, and Events, the signals in the order they came. Scenes
 * loaded directly on the runtime prepare a test without adding to Events, so that list shows only
 * the service's own work.
 */
using System.Text.RegularExpressions;
using Engine;
using Game.Tests.Support;
using Kestrelworks.Scenes;

namespace Game.Tests.Scenes;

public class SceneServiceTests
{
    /// <summary>
    /// These six paths are the whole build list; a path not among them, such as Scenes/Nowhere,
    /// can't be loaded. The test of the built list expects exactly this count.
    /// </summary>
    private static BareRuntime Game() => BareRuntime.WithScenes(
        "Scenes/Common", "Scenes/MainMenu", "Scenes/Finish", "Scenes/Ui/LevelUi", "Scenes/Levels/MoonLevel01", "Scenes/Chapter");

    /// <summary>
    /// Both ends are required: without the Assets folder in front or the .scene extension behind,
    /// the result is null. What comes before Assets, as in an absolute path, is dropped.
    /// </summary>
    [Theory]
    [InlineData("Assets/Scenes/Common.scene", "Scenes/Common")]
    [InlineData("Assets/Scenes/Levels/MoonLevel01.scene", "Scenes/Levels/MoonLevel01")]
    [InlineData("/home/me/game/Assets/Scenes/Ui/LevelUi.scene", "Scenes/Ui/LevelUi")]
    [InlineData("Scenes/Common.scene", null)]
    [InlineData("Assets/Scenes/Common", null)]
    [InlineData("Assets/Resources/LevelsSettings.json", null)]
    public void A_clean_path_is_what_lies_between_the_content_folder_and_the_extension(string path, string? clean) =>
        Assert.Equal(clean, SceneService.CleanScenePath(path));

    [Fact]
    public async Task Loading_two_scenes_after_an_empty_unload_list_loads_and_reports_them_in_order()
    {
        using var rt = Game();
        // The additive mode matters: a single-mode load of the second scene would replace the
        // first.
        await rt.Complete(() => rt.Scenes.UnloadThenLoadScenes([], ["Scenes/Common", "Scenes/MainMenu"], LoadSceneMode.Additive));

        Assert.Equal(["Scenes/Common", "Scenes/MainMenu"], rt.LoadedPaths);
        Assert.Equal(["Loaded Scenes/Common", "Loaded Scenes/MainMenu"], rt.Events);
    }

    [Fact]
    public void A_scene_in_both_lists_is_unloaded_then_loaded_again_never_doubled()
    {
        using var rt = Game();
        rt.Runtime.scenes.LoadScene("Scenes/Common");
        rt.Runtime.scenes.LoadScene("Scenes/Levels/MoonLevel01");
        var before = rt.Runtime.scenes.GetSceneByPath("Scenes/Levels/MoonLevel01");
        int most = 0;
        Task task = null!;
        rt.Runtime.Invoke(() => task = rt.Scenes.UnloadThenLoadScenes(["Scenes/Levels/MoonLevel01"], ["Scenes/Levels/MoonLevel01"], LoadSceneMode.Additive));
        // The frames are run one by one to count the copies after each of them; a copy that
        // existed twice for a single frame would be missed by a check at the end. The limit of ten
        // keeps a task that never ends from hanging the test.
        for (int i = 0; i < 10 && !task.IsCompleted; i++)
        {
            rt.Runtime.RunFrame();
            most = Math.Max(most, rt.LoadedPaths.Count(p => p == "Scenes/Levels/MoonLevel01"));
        }

        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(1, most);
        // The old scene object is no longer valid, which shows that the level was really replaced
        // and not just left loaded.
        Assert.False(before!.IsValid());
        Assert.Equal(["Unloaded Scenes/Levels/MoonLevel01", "Loaded Scenes/Levels/MoonLevel01"], rt.Events);
    }

    [Fact]
    public void A_change_of_screen_in_a_window_ends_with_what_the_screen_left_already_collected()
    {
        using var rt = Game();
        Assert.False(rt.Runtime.scenes.releaseMemoryOnScreenChange);
        // as with a window
        rt.Runtime.scenes.releaseMemoryOnScreenChange = true;
        rt.Runtime.scenes.LoadScene("Scenes/Common");
        rt.Runtime.scenes.LoadScene("Scenes/Finish");
        var left = WeakRootsOf(rt, "Scenes/Finish");
        Task task = null!;
        rt.Runtime.Invoke(() => task = rt.Scenes.UnloadThenLoadScenes(["Scenes/Finish"], ["Scenes/Chapter"], LoadSceneMode.Additive));
        for (int i = 0; i < 10 && !task.IsCompleted; i++) rt.Runtime.RunFrame();

        Assert.True(task.IsCompletedSuccessfully);
        // Assert.All passes on an empty list, so the test first makes sure that there were nodes
        // to follow.
        Assert.NotEmpty(left);
        // no collection asked for here: the change itself gave the memory back
        Assert.All(left, node => Assert.False(node.TryGetTarget(out _), "a node of the screen left is still in memory"));
    }

    /// <summary>
    /// Must stay a separate method that isn't inlined: the scene and its nodes would otherwise live
    /// on in the test's own stack frame, and the collector couldn't free them.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static List<WeakReference<Engine.Scenes.Node>> WeakRootsOf(BareRuntime rt, string path) =>
        [.. rt.Runtime.scenes.GetSceneByPath(path)!.rootNodes.Select(n => new WeakReference<Engine.Scenes.Node>(n))];

    [Fact]
    public void Unloading_a_scene_that_is_not_loaded_ends_quietly_without_a_signal()
    {
        using var rt = Game();
        var task = rt.Complete(() => rt.Scenes.UnloadScene("Scenes/Finish"));
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Empty(rt.Events);
        // Nothing to unload counts as success, so neither an event nor a logged error may appear.
        Assert.Equal(0, rt.Runtime.log.errorCount);
    }

    [Fact]
    public void A_scene_outside_the_build_fails_the_load_and_stops_the_rest()
    {
        using var rt = Game();
        var task = rt.Complete(() => rt.Scenes.LoadScenes(["Scenes/MainMenu", "Scenes/Nowhere", "Scenes/Finish"], LoadSceneMode.Additive));

        // The exception of a task is an AggregateException, hence the InnerException. Scenes load
        // one after another: MainMenu stays loaded, Nowhere fails, and Finish is never started.
        var e = Assert.IsType<ContentException>(task.Exception!.InnerException);
        Assert.Contains("Scenes/Nowhere", e.Message, StringComparison.Ordinal);
        Assert.Equal(["Scenes/MainMenu"], rt.LoadedPaths);
        Assert.Equal(["Loaded Scenes/MainMenu"], rt.Events);
    }

    [Fact]
    public void Loaded_scenes_are_found_by_substring_of_their_path_and_by_pattern()
    {
        using var rt = Game();
        rt.Runtime.scenes.LoadScene("Scenes/Common");
        rt.Runtime.scenes.LoadScene("Scenes/Ui/LevelUi");
        // LevelUi contains "Level" and so answers the substring query, but its path has no
        // "Levels/" and the pattern doesn't match it.
        var pattern = new Regex("(MainMenu|Levels/.*Level)");

        Assert.True(rt.Scenes.IsSceneLoaded("Level"));
        Assert.False(rt.Scenes.IsSceneLoaded("Finish"));
        Assert.Null(rt.Scenes.GetLoadedScene(pattern));

        rt.Runtime.scenes.LoadScene("Scenes/Finish");
        rt.Runtime.scenes.LoadScene("Scenes/Levels/MoonLevel01");
        Assert.True(rt.Scenes.IsSceneLoaded("Finish"));
        Assert.Equal("Scenes/Levels/MoonLevel01", rt.Scenes.GetLoadedScene(pattern)!.path);
        Assert.Equal(4, rt.Scenes.loadedSceneCount);
        // Root nodes come in the order in which their scenes were loaded.
        Assert.Equal(["CommonRoot", "LevelUiRoot", "FinishRoot", "MoonLevel01Root"], rt.Scenes.GetAllRootNodes().Select(n => n.name));

        rt.Runtime.scenes.LoadScene("Scenes/MainMenu");
        // MainMenu matches the pattern too, but MoonLevel01 was loaded earlier and the first match
        // wins. It is the fourth scene loaded, hence index 3 below.
        Assert.Equal("Scenes/Levels/MoonLevel01", rt.Scenes.GetLoadedScene(pattern)!.path);
        Assert.Equal("Assets/Scenes/Levels/MoonLevel01.scene", SceneService.FullPathOf(rt.Scenes.GetLoadedScenes()[3]));
    }

    [Fact]
    public void The_built_scene_list_is_read_once_and_answers_substrings()
    {
        using var rt = Game();
        var list = rt.Scenes.scenesPathInBuildSettings;
        Assert.Equal(6, list.Count);
        // The same list object comes back, not an equal copy, so the list isn't built again at
        // each access.
        Assert.Same(list, rt.Scenes.scenesPathInBuildSettings);
        Assert.True(rt.Scenes.HasSceneInBuildSettings("Levels/Moon"));
        Assert.False(rt.Scenes.HasSceneInBuildSettings("Credits"));
    }

    [Fact]
    public async Task A_single_mode_load_replaces_every_loaded_scene()
    {
        using var rt = Game();
        rt.Runtime.scenes.LoadScene("Scenes/Common");
        rt.Runtime.scenes.LoadScene("Scenes/MainMenu");
        await rt.Complete(() => rt.Scenes.LoadScene("Scenes/Finish", LoadSceneMode.Single));

        Assert.Equal(["Scenes/Finish"], rt.LoadedPaths);
        // Single mode signals an unload for each scene it replaces, in their loading order, before
        // the new scene is reported as loaded.
        Assert.Equal(["Unloaded Scenes/Common", "Unloaded Scenes/MainMenu", "Loaded Scenes/Finish"], rt.Events);
    }
}
