/*
 * Keeps the root's style classes in step with the screen-size type the base class reports. Start
 * looks up the root, then each reported change stores the type and rebuilds both classes from it.
 */
using Engine.Ui;
using Kestrelworks.Platform;

namespace Game.Ui;

/// <summary>Puts one screen-size class ("screen-size-medium") and one device class ("phone", "tablet", "pc") on the document's root.</summary>
public sealed class StyleSheetDeviceDetector : DeviceScreenSizeDetector
{
    private static readonly ScreenSizeType[] _sizedTypes = [ScreenSizeType.Small, ScreenSizeType.Medium, ScreenSizeType.Large, ScreenSizeType.ExtraLarge];
    private static readonly string[] _deviceClasses = ["phone", "tablet", "pc"];

    public UiDocument? document;
    private VisualElement? _root;
    private ScreenSizeType _screenSizeType;

    protected override void Start()
    {
        document ??= GetComponent<UiDocument>();
        _root = document?.rootVisualElement;
        // The root is fetched before this call, so a size reported while the base class starts
        // already finds it.
        base.Start();
    }

    protected override void OnScreenSizeTypeChanged(ScreenSizeType screenSizeType)
    {
        log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Device is {0}", screenSizeType));
        _screenSizeType = screenSizeType;
        UpdateRootClasses();
    }

    public void UpdateRootClasses()
    {
        // Without a document there is no root, and the stored type has no visible effect.
        if (_root == null) return;
        // Old classes go first, so a change from Small to Large does not leave both on the root.
        foreach (var type in _sizedTypes) _root.RemoveFromClassList(ScreenSizeTypeToClass(type));
        foreach (string device in _deviceClasses) _root.RemoveFromClassList(device);
        _root.AddToClassList(ScreenSizeTypeToClass(_screenSizeType));
        _root.AddToClassList(GetDeviceClass());
    }

    /// <summary>"phone" on a small or medium mobile screen, "tablet" on a large one, "pc" otherwise.</summary>
    public string GetDeviceClass() => isPhone ? "phone" : isTablet ? "tablet" : "pc";

    /// <summary>
    /// The enum name is lowercased without a separator: ExtraLarge gives "screen-size-extralarge".
    /// </summary>
    public static string ScreenSizeTypeToClass(ScreenSizeType type) => "screen-size-" + type.ToString().ToLowerInvariant();
}
