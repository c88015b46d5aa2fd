using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// The window as the game sees it: size in screen pixels (the pointer's units) and the monitor's density.
/// The window backend writes it every frame; headless runs keep the runtime's screen size at 96 DPI.
/// </summary>
public sealed class ScreenInfo
{
    /// <summary>The density headless runs report.</summary>
    public const float HeadlessDpi = 96;

    public int width { get; private set; } = ScreenSize.Default.width;

    public int height { get; private set; } = ScreenSize.Default.height;

    /// <summary>Dots per inch of the monitor; 0 when the platform does not know it.</summary>
    public float dpi { get; private set; } = HeadlessDpi;

    public bool fullScreen { get; private set; }

    /// <summary>Framebuffer pixels per screen pixel (high-DPI displays).</summary>
    public float pixelScale { get; private set; } = 1;

    public float aspect => height > 0 ? (float)width / height : 1f;

    public void Set(int width, int height, float dpi, bool fullScreen = false, float pixelScale = 1)
    {
        this.width = Math.Max(1, width);
        this.height = Math.Max(1, height);
        this.dpi = float.IsFinite(dpi) && dpi > 0 ? dpi : 0;
        this.fullScreen = fullScreen;
        this.pixelScale = pixelScale > 0 ? pixelScale : 1;
    }
}
