using System.Reflection;
using Engine.Core;

namespace Game.Installers;

/// <summary>How a game's runtime is made; every setting has the game's own default.</summary>
public sealed class GameRuntimeOptions
{
    /// <summary>Where save data goes; the user's data folder when null.</summary>
    public string? dataDirectory { get; init; }

    /// <summary>The content folder; found beside or above the executable when null.</summary>
    public string? contentDirectory { get; init; }

    /// <summary>Where the log is written as it comes; kept in memory only when null.</summary>
    public TextWriter? log { get; init; }

    /// <summary>The screen the camera and the UI share headless, and a window's first size.</summary>
    public ScreenSize screenSize { get; init; } = ScreenSize.Default;

    /// <summary>Frames of exactly 1/60 s (a window's pictures of a fast moment); by default only headless.</summary>
    public bool? virtualClock { get; init; }

    /// <summary>The language the game speaks (a localization table's code); the system's when null.</summary>
    public string? language { get; init; }

    /// <summary>Further assemblies whose components scene files may name (the development tools).</summary>
    public IReadOnlyList<Assembly> componentAssemblies { get; init; } = [];
}
