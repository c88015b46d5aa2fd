using System.Numerics;
using Engine.Application;
using Engine.Core;
using Engine.Input;

namespace Engine.Ui;

/// <summary>
/// The UI facility of a services: the asset loader, one panel per panel settings name, and the UI phase of the frame
/// (live reload, the frame's pointer input, then each panel's update). Its log goes to the runtime's log.
/// </summary>
public sealed class UiModule : IEngineModule
{
    public const string DefaultPanelSettings = "Default";

    private EngineServices? _services;
    private readonly Dictionary<string, UiPanelSettings> _settings = new(StringComparer.Ordinal);
    private readonly List<UiPanel> _panels = new();
    private IFontMetrics _fontMetrics = HeadlessFontMetrics.Instance;
    private Vector2 _screenSize = new(ScreenSize.Default.width, ScreenSize.Default.height);
    private Vector2 _lastPointer = new(float.NaN, float.NaN);

    public UiAssets assets { get; private set; } = null!;

    public UiLog log { get; } = new();

    /// <summary>Pointer, wheel, touch and confirm keys of the runtime's input go to the panels each frame.</summary>
    public bool feedInput { get; set; } = true;

    public IReadOnlyList<UiPanel> panels => _panels;

    /// <summary>Text metrics for every panel; the window backend sets the real ones.</summary>
    public IFontMetrics fontMetrics
    {
        get => _fontMetrics;
        set
        {
            _fontMetrics = value ?? HeadlessFontMetrics.Instance;
            foreach (var panel in _panels) panel.fontMetrics = _fontMetrics;
        }
    }

    public Vector2 screenSize => _screenSize;

    public void Attach(EngineServices services)
    {
        _services = services;
        // The same screen as the rendering's, so the camera's points and the UI's picking agree.
        _screenSize = new Vector2(services.screenSize.width, services.screenSize.height);
        var engineLog = services.log;
        log.sink = (level, message) =>
        {
            switch (level)
            {
                case UiLogLevel.Error: engineLog.Error(message); break;
                case UiLogLevel.Warning: engineLog.Warning(message); break;
                default: engineLog.Info(message); break;
            }
        };
        assets = new UiAssets(services.Get<ContentRoot>().directory, log);
        services.loop.Register(FramePhase.Ui, Update);
    }

    /// <summary>The window's size in pixels (the backend reports it when it changes).</summary>
    public void SetScreenSize(float width, float height)
    {
        _screenSize = new Vector2(width, height);
        foreach (var panel in _panels) panel.SetScreenSize(width, height);
    }

    public UiPanelSettings GetPanelSettings(string name = DefaultPanelSettings)
    {
        if (!_settings.TryGetValue(name, out var settings))
        {
            settings = new UiPanelSettings();
            _settings[name] = settings;
        }
        return settings;
    }

    /// <summary>The panel that documents using these settings draw into, made on first use.</summary>
    public UiPanel GetPanel(string settingsName = DefaultPanelSettings)
    {
        var settings = GetPanelSettings(settingsName);
        foreach (var panel in _panels) if (panel.settings == settings) return panel;
        var made = new UiPanel(settings, _fontMetrics, log);
        made.SetScreenSize(_screenSize.X, _screenSize.Y);
        _panels.Add(made);
        return made;
    }

    /// <summary>Whether a screen point is over an element of any panel that takes the pointer.</summary>
    public bool IsPointerOverUi(Vector2 screenPoint)
    {
        foreach (var panel in _panels) if (panel.IsPointerOverUi(screenPoint)) return true;
        return false;
    }

    private void Update()
    {
        var services = _services!;
        float dt = services.time.unscaledDeltaTime;
        assets.Update(dt);
        if (feedInput) FeedInput(services.Get<InputState>());
        for (int i = 0; i < _panels.Count; i++) _panels[i].Update(dt);
    }

    private void FeedInput(InputState input)
    {
        if (input.touchCount > 0)
        {
            var touch = input.GetTouch(0);
            foreach (var panel in _panels)
            {
                switch (touch.phase)
                {
                    case TouchPhase.Began: panel.PointerMove(touch.position); panel.PointerDown(touch.position); break;
                    case TouchPhase.Moved: panel.PointerMove(touch.position); break;
                    case TouchPhase.Ended:
                    case TouchPhase.Canceled: panel.PointerUp(touch.position); break;
                }
            }
            return;
        }
        // Presses and releases in the order they came, each where the pointer was: a press and its release in the
        // same frame are one click at the press position, and a move after them does not drag the click along.
        for (int i = 0; i < input.eventCount; i++)
        {
            var e = input.GetEvent(i);
            if (e.kind != InputEventKind.Button || e.button != MouseButton.Left) continue;
            MovePointer(e.position);
            foreach (var panel in _panels)
            {
                if (e.down) panel.PointerDown(e.position);
                else panel.PointerUp(e.position);
            }
        }
        var pointer = input.pointerPosition;
        MovePointer(pointer);
        // the panels scroll by notches; the axis counts a notch as a tenth
        float wheel = input.GetAxis(InputState.ScrollWheelAxis) / InputState.ScrollWheelNotch;
        bool submit = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space);
        foreach (var panel in _panels)
        {
            if (wheel != 0) panel.Wheel(pointer, wheel);
            if (submit) panel.SendNavigationSubmit();
        }
    }

    private void MovePointer(Vector2 position)
    {
        if (position == _lastPointer) return;
        _lastPointer = position;
        foreach (var panel in _panels) panel.PointerMove(position);
    }
}
