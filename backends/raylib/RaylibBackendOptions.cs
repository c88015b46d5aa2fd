using Engine.Core;

namespace Engine.Raylib;

public sealed class RaylibBackendOptions
{
    /// <summary>The window's title; the product's name when not set.</summary>
    public string? title { get; init; }

    public int width { get; init; } = ScreenSize.Default.width;

    public int height { get; init; } = ScreenSize.Default.height;

    public bool vsync { get; init; } = true;

    public bool resizable { get; init; } = true;

    public bool highDpi { get; init; } = true;

    public bool msaa { get; init; } = true;

    /// <summary>Builds each frame off-screen so the last one can be saved (costs one more full-screen copy).</summary>
    public bool keepLastFrame { get; init; }

    /// <summary>Raylib's information lines too, not only its warnings and errors.</summary>
    public bool verboseRaylibLog { get; init; }
}
