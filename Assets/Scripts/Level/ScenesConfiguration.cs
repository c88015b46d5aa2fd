using Engine.Scenes;
using Game.Common;

namespace Game.Level;

/// <summary>The answer of the routing: the kind of the next screen and its scenes, in loading order.</summary>
public sealed class ScenesConfiguration
{
    /// <summary>One scene of a screen, by clean path.</summary>
    public sealed class SceneConfiguration
    {
        public SceneConfiguration(string scenePath, bool reloadIfLoaded, bool reloadOnReset)
        {
            this.scenePath = scenePath;
            this.reloadIfLoaded = reloadIfLoaded;
            this.reloadOnReset = reloadOnReset;
        }

        /// <summary>Unloaded and loaded again even when it is already loaded.</summary>
        public bool reloadIfLoaded { get; }

        /// <summary>The scene a level reset reloads.</summary>
        public bool reloadOnReset { get; }

        public string scenePath { get; }

        public override string ToString() => scenePath;
    }

    public ScenesConfiguration(ScenesConfigurationType type) => this.type = type;

    public ScenesConfigurationType type { get; }

    public List<SceneConfiguration> configurations { get; } = [];

    public void AppendScene(SceneConfiguration configuration) => configurations.Add(configuration);

    public void AppendScenes(params string[] scenePaths)
    {
        foreach (var path in scenePaths) configurations.Add(new SceneConfiguration(path, reloadIfLoaded: false, reloadOnReset: false));
    }

    /// <summary>The first configuration naming that loaded scene, or null.</summary>
    public SceneConfiguration? GetConfigurationByScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        foreach (var c in configurations)
            if (c.scenePath == scene.path) return c;
        return null;
    }

    /// <summary>Loaded scenes this screen does not name, or names with a reload, in their loaded order.</summary>
    public List<string> ScenesToUnload(IReadOnlyList<Scene> loadedScenes)
    {
        ArgumentNullException.ThrowIfNull(loadedScenes);
        var result = new List<string>();
        foreach (var scene in loadedScenes)
        {
            var c = GetConfigurationByScene(scene);
            if (c is null || c.reloadIfLoaded) result.Add(scene.path);
        }
        return result;
    }

    /// <summary>This screen's scenes that are not loaded yet, or are to be reloaded, in loading order.</summary>
    public List<string> ScenesToLoad(IReadOnlyList<Scene> loadedScenes)
    {
        ArgumentNullException.ThrowIfNull(loadedScenes);
        var result = new List<string>();
        foreach (var c in configurations)
        {
            if (c.reloadIfLoaded || !IsLoaded(c.scenePath, loadedScenes)) result.Add(c.scenePath);
        }
        return result;
    }

    private static bool IsLoaded(string path, IReadOnlyList<Scene> loadedScenes)
    {
        foreach (var scene in loadedScenes)
            if (scene.IsValid() && scene.path == path) return true;
        return false;
    }

    public override string ToString() => $"{type}: {string.Join(", ", configurations)}";
}
