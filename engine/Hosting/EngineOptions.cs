using Engine.Core;

namespace Engine.Hosting;

public sealed class EngineOptions
{
    /// <summary>The content folder; found above the executable when null.</summary>
    public string? contentDirectory { get; init; }

    /// <summary>Where save data and caches go; the user's data folder when null.</summary>
    public string? dataDirectory { get; init; }

    /// <summary>The virtual clock advances exactly one fixed step per frame (headless runs, tests).</summary>
    public bool virtualClock { get; init; } = true;

    public IBackend? backend { get; init; }

    /// <summary>
    /// The screen the rendering and the UI start from. Headless it stays for the whole run, so a point the camera
    /// projects is the point the UI picks; a window reports its own size from its first frame.
    /// </summary>
    public ScreenSize screenSize { get; init; } = ScreenSize.Default;

    /// <summary>The language the run starts in (a table's code, "fr"); the system's locale when null.</summary>
    public string? language { get; init; }

    /// <summary>The system's locale ("fr_FR"), read from the environment's locale variables when not given.</summary>
    public Func<string?>? systemLocale { get; init; }

    public TextWriter? logOutput { get; init; }

    public LogLevel logOutputLevel { get; init; } = LogLevel.Info;
}
