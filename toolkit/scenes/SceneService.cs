using System.Text.RegularExpressions;
using Engine.Composition;
using Engine.Scenes;

namespace Kestrelworks.Scenes;

/// <summary>
/// Scenes named by clean path ("Scenes/Common"): the built list, the loaded ones, and loads and unloads as awaitable
/// sequences that report each finished step with <see cref="SceneServiceEvent"/>.
/// </summary>
public sealed partial class SceneService
{
    public const string SceneFileExtension = ".scene";

    private static readonly Regex _SceneAssetRegex = SceneAssetRegex();

    private readonly SceneManager _scenes;
    private readonly SignalBus? _signalBus;
    private List<string>? _scenesPathInBuildSettings;

    public SceneService(SceneManager scenes, SignalBus? signalBus = null)
    {
        _scenes = scenes;
        _signalBus = signalBus;
    }

    [GeneratedRegex(@"Assets/(.*)\.scene")]
    private static partial Regex SceneAssetRegex();

    /// <summary>The part of a scene file path between "Assets/" and the extension; null for anything else.</summary>
    public static string? CleanScenePath(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var match = _SceneAssetRegex.Match(path);
        return match.Success ? match.Groups[1].Value : null;
    }

    /// <summary>The file path of a loaded scene, from the project root ("Assets/Scenes/Common.scene").</summary>
    public static string FullPathOf(Scene scene) => "Assets/" + scene.path + SceneFileExtension;

    /// <summary>Clean paths of the scenes built into the game, in build order; read once and kept.</summary>
    public IReadOnlyList<string> scenesPathInBuildSettings
    {
        get
        {
            if (_scenesPathInBuildSettings is not null) return _scenesPathInBuildSettings;
            var list = new List<string>();
            foreach (var entry in _scenes.buildScenes)
            {
                if (string.IsNullOrEmpty(entry)) continue;
                var clean = CleanScenePath("Assets/" + entry + SceneFileExtension);
                if (!string.IsNullOrEmpty(clean)) list.Add(clean);
            }
            _scenesPathInBuildSettings = list;
            return list;
        }
    }

    public int loadedSceneCount => _scenes.sceneCount;

    /// <summary>True when the path of some loaded scene contains the text (a substring test: "Level" matches "Scenes/Ui/LevelUi").</summary>
    public bool IsSceneLoaded(string partialSceneName)
    {
        foreach (var scene in _scenes.loadedScenes)
            if (FullPathOf(scene).Contains(partialSceneName, StringComparison.Ordinal)) return true;
        return false;
    }

    public List<Scene> GetLoadedScenes() => [.. _scenes.loadedScenes];

    /// <summary>The root nodes of every loaded scene, scene by scene in load order.</summary>
    public List<Node> GetAllRootNodes()
    {
        var roots = new List<Node>();
        CollectRootNodes(_scenes, roots);
        return roots;
    }

    public static void CollectRootNodes(SceneManager scenes, List<Node> results)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        ArgumentNullException.ThrowIfNull(results);
        foreach (var scene in scenes.loadedScenes) results.AddRange(scene.rootNodes);
    }

    public bool HasSceneInBuildSettings(string partialScenePath)
    {
        foreach (var path in scenesPathInBuildSettings)
            if (path.Contains(partialScenePath, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>The first loaded scene whose file path matches the pattern anywhere; null when none does.</summary>
    public Scene? GetLoadedScene(Regex pattern)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        foreach (var scene in _scenes.loadedScenes)
            if (pattern.IsMatch(FullPathOf(scene))) return scene;
        return null;
    }

    /// <summary>
    /// Unloads all of the first list, then loads all of the second: a scene in both is reloaded, never doubled. The
    /// memory the change left unused is then given back (see <see cref="SceneManager.ReleaseUnusedMemory"/>).
    /// </summary>
    public async Task UnloadThenLoadScenes(IEnumerable<string> scenesToUnload, IEnumerable<string> scenesToLoad, LoadSceneMode mode)
    {
        await UnloadScenes(scenesToUnload);
        await LoadScenes(scenesToLoad, mode);
        _scenes.ReleaseUnusedMemory();
    }

    public async Task LoadScenes(IEnumerable<string> scenesToLoad, LoadSceneMode mode)
    {
        ArgumentNullException.ThrowIfNull(scenesToLoad);
        foreach (var path in scenesToLoad) await LoadScene(path, mode);
    }

    /// <summary>Loads one scene; once it is loaded, fires <see cref="SceneServiceEvent.Type.Loaded"/>. Errors end it with nothing fired.</summary>
    public async Task LoadScene(string scenePath, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            foreach (var scene in GetLoadedScenes()) await UnloadScene(scene.path);
        }
        await _scenes.LoadSceneAsync(scenePath);
        _signalBus?.Fire(new SceneServiceEvent(SceneServiceEvent.Type.Loaded, scenePath));
    }

    public async Task UnloadScenes(IEnumerable<string> scenesToUnload)
    {
        ArgumentNullException.ThrowIfNull(scenesToUnload);
        foreach (var path in scenesToUnload) await UnloadScene(path);
    }

    /// <summary>Unloads one scene and fires <see cref="SceneServiceEvent.Type.Unloaded"/>; a scene that is not loaded is skipped silently.</summary>
    public async Task UnloadScene(string scenePath)
    {
        try
        {
            await _scenes.UnloadSceneAsync(scenePath);
        }
        catch (ArgumentException)
        {
            // No loaded scene answers to that name: nothing to do, nothing to report.
            return;
        }
        _signalBus?.Fire(new SceneServiceEvent(SceneServiceEvent.Type.Unloaded, scenePath));
    }
}
