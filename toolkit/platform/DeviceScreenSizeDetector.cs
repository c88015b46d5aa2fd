using Engine.Composition;
using Engine.Rendering;
using Engine.Scenes;

namespace Kestrelworks.Platform;

/// <summary>
/// Measures the screen's physical size in millimetres every frame, classifies it by its longer side, and tells
/// subclasses when the size or the class changes. Without a known DPI the size has no finite value: it reads as
/// (-1, -1), below every threshold, so the class is <see cref="ScreenSizeType.Small"/>.
/// </summary>
public class DeviceScreenSizeDetector : Component
{
    [Inject(optional = true)] private RenderingModule? _rendering = null;

    public enum ScreenSizeType
    {
        Unknown = 0,
        Small = 1,
        Medium = 2,
        Large = 3,
        ExtraLarge = 4,
    }

    private static readonly ScreenInfo NoScreen = new();
    private ScreenInfo? _screen;

    /// <summary>Last measured size in millimetres; (0, 0) before the first measure.</summary>
    public (int width, int height) deviceSize { get; private set; }

    public ScreenSizeType sizeType { get; private set; } = ScreenSizeType.Unknown;

    /// <summary>The game runs on Android or iOS.</summary>
    public static bool runtimeIsMobile { get; set; } = OperatingSystem.IsAndroid() || OperatingSystem.IsIOS();

    public bool isPhone => runtimeIsMobile && sizeType is ScreenSizeType.Small or ScreenSizeType.Medium;

    public bool isTablet => runtimeIsMobile && sizeType == ScreenSizeType.Large;

    private ScreenInfo Screen => _screen ??= _rendering?.screen ?? NoScreen;

    /// <summary>The screen's size now: pixels / DPI × 25.4, truncated towards zero.</summary>
    public (int width, int height) DeviceScreenSize()
    {
        var s = Screen;
        if (!(s.dpi > 0)) return (-1, -1);
        return ((int)(s.width / s.dpi * 25.4f), (int)(s.height / s.dpi * 25.4f));
    }

    /// <summary>By the longer side: under 130 mm small, under 160 medium, under 254 large, else extra large.</summary>
    public static ScreenSizeType ScreenSizeToType(float width, float height)
    {
        float longer = Math.Max(width, height);
        if (longer < 130f) return ScreenSizeType.Small;
        if (longer < 160f) return ScreenSizeType.Medium;
        if (longer < 254f) return ScreenSizeType.Large;
        return ScreenSizeType.ExtraLarge;
    }

    // The first frame measures too, so the class is known from the start.
    protected override void Start() => DetectChange();

    protected override void Update() => DetectChange();

    protected virtual void OnScreenSizeTypeChanged(ScreenSizeType screenSizeType)
    {
    }

    protected virtual void OnScreenSizeChanged(float width, float height)
    {
    }

    private void DetectChange()
    {
        var size = DeviceScreenSize();
        if (size == deviceSize) return;
        var type = ScreenSizeToType(size.width, size.height);
        var previous = sizeType;
        deviceSize = size;
        sizeType = type;
        OnScreenSizeChanged(size.width, size.height);
        if (type != previous) OnScreenSizeTypeChanged(type);
    }
}
