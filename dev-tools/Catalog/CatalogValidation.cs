using Engine.Application;
using Engine.Core;
using Engine.Hosting;
using Game.Common;
using Game.Settings;

namespace Tests.Scripts.Catalog;

/// <summary>
/// The level editors' check of the catalog against the build scene list: entries whose scene is not built, level
/// scenes no entry names, and empty or repeated ids. Reports through the log and never throws.
/// </summary>
public static class CatalogValidation
{
    public const string InvalidIdMessage = "Invalid ID in level settings";

    /// <returns>The number of warnings and errors written.</returns>
    public static (int warnings, int errors) Validate(LevelsSettings settings, IReadOnlyList<string> buildScenes, Log log, bool isDemo = false)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(buildScenes);
        ArgumentNullException.ThrowIfNull(log);
        int warnings = 0, errors = 0;
        var built = new HashSet<string>(buildScenes, StringComparer.Ordinal);
        var named = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in settings.levels)
        {
            named.Add(entry.scenePath);
            if (isDemo && !entry.includeInDemo) continue;
            if (built.Contains(entry.scenePath)) continue;
            log.Warning("Level " + entry.scenePath + " does not exist in build settings");
            warnings++;
        }
        foreach (var scene in buildScenes)
        {
            if (!scene.Contains("Levels/", StringComparison.Ordinal) || named.Contains(scene)) continue;
            log.Warning("Scene " + scene + " does not exist in level settings");
            warnings++;
        }
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in settings.levels)
            if (!string.IsNullOrEmpty(entry.id)) ids.Add(entry.id);
        if (ids.Count != settings.levels.Length)
        {
            log.Error(InvalidIdMessage);
            errors++;
        }
        return (warnings, errors);
    }

    /// <summary>The command: reads the catalog and the build list of a content folder and checks them. Exit code 0 unless an error was found.</summary>
    public static int Run(Engine.Hosting.EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var settings = runtime.resources.Load<LevelsSettings>(LevelsSettings.ResourceName);
        var (warnings, errors) = Validate(settings, runtime.scenes.buildScenes, runtime.log, CommonHelper.isDemo);
        runtime.log.Info($"Catalog checked: {settings.levels.Length} entries, {warnings} warnings, {errors} errors");
        return errors > 0 ? 1 : 0;
    }
}
