using System.Numerics;

namespace Engine.Ui;

/// <summary>
/// A surface that documents draw into, sized to the screen. <see cref="Update"/> runs the UI phase of a frame:
/// transitions, style resolution, layout, the queued pointer input, then the draw list when something changed.
/// Pointer positions are given in screen pixels; the tree works in panel units (pixels divided by <see cref="scale"/>).
/// </summary>
public sealed class UiPanel
{
    public UiPanel(UiPanelSettings? settings = null, IFontMetrics? fontMetrics = null, UiLog? log = null)
    {
        this.settings = settings ?? new UiPanelSettings();
        _metrics = fontMetrics ?? HeadlessFontMetrics.Instance;
        this.log = log ?? UiLog.shared;
        _resolver = new StyleResolver(_animating);
        _layout = new FlexLayout(_metrics);
        drawList = new DrawList();
        _builder = new DrawListBuilder(drawList, _metrics);
        visualTree = new VisualElement { name = "PanelRoot", pickingMode = PickingMode.Ignore };
        visualTree.SetPseudoState(PseudoStates.Root, true);
        visualTree.SetPanel(this);
        _settingsVersion = this.settings.version;
    }

    private readonly StyleResolver _resolver;
    private readonly FlexLayout _layout;
    private readonly DrawListBuilder _builder;
    private readonly List<VisualElement> _animating = new();
    private readonly List<VisualElement> _customEventTargets = new();
    private readonly List<PointerInput> _input = new();
    private readonly List<(VisualElement root, int sortOrder)> _documents = new();
    private IFontMetrics _metrics;
    private int _settingsVersion;
    private bool _styleDirty = true, _layoutDirty = true, _transformsDirty = true, _repaintDirty = true;
    private Vector2 _screenSize = new(1920, 1080);
    private float _scale = 1f;

    private VisualElement? _hoverTarget;
    private VisualElement? _pressTarget;
    private bool _pressCancelled;
    private bool _inPointerDown;
    private VisualElement? _capture;

    public UiPanelSettings settings { get; }
    public UiLog log { get; }

    /// <summary>The root of the panel's tree; document roots are its children, in sort order.</summary>
    public VisualElement visualTree { get; }

    /// <summary>What to draw; rebuilt by <see cref="Update"/> only when something changed.</summary>
    public DrawList drawList { get; }

    /// <summary>Seconds of UI time, summed from the update steps.</summary>
    public double time { get; private set; }

    public VisualElement? focusedElement { get; private set; }

    /// <summary>Screen pixels per panel unit, from the settings' scale mode and the screen size.</summary>
    public float scale => _scale;

    public Vector2 screenSize => _screenSize;

    /// <summary>The size of the root element in panel units (by the settings as they are now, before the next update too).</summary>
    public Vector2 size => _screenSize / settings.ComputeScale(_screenSize);

    public IFontMetrics fontMetrics
    {
        get => _metrics;
        set
        {
            _metrics = value ?? HeadlessFontMetrics.Instance;
            _layout.metrics = _metrics;
            _builder.metrics = _metrics;
            InvalidateText(visualTree);
            _layoutDirty = true;
        }
    }

    /// <summary>The theme style sheet of the settings (shared with every panel that uses them).</summary>
    public StyleSheet? themeStyleSheet
    {
        get => settings.themeStyleSheet;
        set => settings.themeStyleSheet = value;
    }

    public void SetScreenSize(float width, float height)
    {
        var next = new Vector2(MathF.Max(1, width), MathF.Max(1, height));
        if (next == _screenSize) return;
        _screenSize = next;
        _layoutDirty = true;
    }

    public Vector2 ScreenToPanel(Vector2 screen) => screen / _scale;
    public Vector2 PanelToScreen(Vector2 panel) => panel * _scale;
    public UiRect PanelToScreen(UiRect r) => new(r.x * _scale, r.y * _scale, r.width * _scale, r.height * _scale);

    // ---- documents ---------------------------------------------------------------------------------------

    /// <summary>Puts a document's root on the panel, filling it; higher sort orders draw above and take the pointer first.</summary>
    public void AddDocumentRoot(VisualElement root, int sortOrder = 0)
    {
        RemoveDocumentRoot(root);
        int index = 0;
        while (index < _documents.Count && _documents[index].sortOrder <= sortOrder) index++;
        _documents.Insert(index, (root, sortOrder));
        root.style.Set(StyleProperty.Position, StyleValue.Keyword((int)Position.Absolute));
        PlaceDocumentRoot(root, null);
        root.SetPseudoState(PseudoStates.Root, true);
        // a document's root fills the screen; only what it holds takes the pointer
        root.pickingMode = PickingMode.Ignore;
        visualTree.HierarchyInsert(index, root);
    }

    /// <summary>Lays a document's root out in a rectangle of the panel (panel units), or over all of it with none.</summary>
    public void PlaceDocumentRoot(VisualElement root, UiRect? rect)
    {
        ArgumentNullException.ThrowIfNull(root);
        var style = root.style;
        if (rect is not { } r)
        {
            foreach (var side in (ReadOnlySpan<StyleProperty>)[StyleProperty.Left, StyleProperty.Top, StyleProperty.Right, StyleProperty.Bottom])
                style.Set(side, StyleValue.OfLength(Length.Zero));
            style.Clear(StyleProperty.Width);
            style.Clear(StyleProperty.Height);
            return;
        }
        style.Set(StyleProperty.Left, StyleValue.OfLength(Length.Px(r.x)));
        style.Set(StyleProperty.Top, StyleValue.OfLength(Length.Px(r.y)));
        style.Set(StyleProperty.Right, StyleValue.OfLength(Length.Auto));
        style.Set(StyleProperty.Bottom, StyleValue.OfLength(Length.Auto));
        style.Set(StyleProperty.Width, StyleValue.OfLength(Length.Px(MathF.Max(0, r.width))));
        style.Set(StyleProperty.Height, StyleValue.OfLength(Length.Px(MathF.Max(0, r.height))));
    }

    public bool RemoveDocumentRoot(VisualElement root)
    {
        for (int i = 0; i < _documents.Count; i++)
        {
            if (_documents[i].root != root) continue;
            _documents.RemoveAt(i);
            if (root.parent == visualTree) root.RemoveFromHierarchy();
            return true;
        }
        return false;
    }

    // ---- input -------------------------------------------------------------------------------------------

    public void PointerMove(Vector2 screenPosition) => _input.Add(new PointerInput(PointerInputKind.Move, screenPosition, 0, 0));

    public void PointerDown(Vector2 screenPosition, int button = 0) => _input.Add(new PointerInput(PointerInputKind.Down, screenPosition, button, 0));

    public void PointerUp(Vector2 screenPosition, int button = 0) => _input.Add(new PointerInput(PointerInputKind.Up, screenPosition, button, 0));

    /// <summary>A wheel turn in notches; positive scrolls towards the start (as a wheel turned away from the user).</summary>
    public void Wheel(Vector2 screenPosition, float delta) => _input.Add(new PointerInput(PointerInputKind.Wheel, screenPosition, 0, delta));

    /// <summary>The confirm action of keyboard or gamepad, sent to the focused element now.</summary>
    public void SendNavigationSubmit()
    {
        var target = focusedElement;
        if (target == null) return;
        using var evt = NavigationSubmitEvent.GetPooled();
        target.SendEvent(evt);
    }

    /// <summary>Whether a screen point falls on an element that takes the pointer (so the world below must not get it).</summary>
    public bool IsPointerOverUi(Vector2 screenPoint) => Pick(ScreenToPanel(screenPoint)) != null;

    /// <summary>The topmost element under a point in panel units that takes the pointer; null over empty space.</summary>
    public VisualElement? Pick(Vector2 panelPoint) => PickIn(visualTree, panelPoint);

    private static VisualElement? PickIn(VisualElement e, Vector2 point)
    {
        if (!e.isDisplayed || !Matrix3x2.Invert(e._worldTransform, out var inverse)) return null;
        var local = Vector2.Transform(point, inverse);
        bool inside = e.ContainsPoint(local);
        if (!inside && e._current.overflow == Overflow.Hidden) return null;
        for (int i = e._children.Count - 1; i >= 0; i--)
        {
            var hit = PickIn(e._children[i], point);
            if (hit != null) return hit;
        }
        return inside && e.pickingMode == PickingMode.Position && e._current.visibility == Visibility.Visible ? e : null;
    }

    /// <summary>Sends the pointer's move and release events to the element until it lets go (or another takes it).</summary>
    public void CapturePointer(VisualElement element, bool exclusive = false)
    {
        if (_capture == element) { captureIsExclusive |= exclusive; return; }
        var previous = _capture;
        _capture = element;
        captureIsExclusive = exclusive;
        // a capture taken after the press (a scroll drag) turns the press into no click
        if (!_inPointerDown) _pressCancelled = true;
        if (previous != null && previous.panel == this)
        {
            using var cancel = PointerCancelEvent.GetPooled();
            previous.SendEvent(cancel);
        }
    }

    public void ReleasePointer(VisualElement element)
    {
        if (_capture != element) return;
        _capture = null;
        captureIsExclusive = false;
    }

    public bool HasPointerCapture(VisualElement element) => _capture == element;

    /// <summary>True while a control (a slider, a dragged scroll view) holds the pointer for itself.</summary>
    public bool captureIsExclusive { get; private set; }

    internal void SetFocus(VisualElement? element)
    {
        if (focusedElement == element) return;
        focusedElement?.SetPseudoState(PseudoStates.Focus, false);
        focusedElement = element;
        element?.SetPseudoState(PseudoStates.Focus, true);
    }

    // ---- the frame step ----------------------------------------------------------------------------------

    /// <summary>The UI phase of one frame; <paramref name="deltaTime"/> in seconds (unscaled time).</summary>
    public void Update(float deltaTime)
    {
        if (deltaTime > 0) time += deltaTime;
        if (settings.version != _settingsVersion)
        {
            _settingsVersion = settings.version;
            visualTree.MarkStyleDirty();
            _layoutDirty = true;
        }
        if (_resolver.SheetsChanged()) visualTree.MarkStyleDirty();
        float nextScale = settings.ComputeScale(_screenSize);
        if (nextScale != _scale) { _scale = nextScale; _layoutDirty = true; }

        if (_animating.Count > 0 && deltaTime > 0)
        {
            _resolver.AdvanceTransitions(deltaTime);
            TakeResolverFlags();
        }
        RunPasses();
        if (_input.Count > 0)
        {
            ProcessInput();
            RunPasses();
        }
        if (_repaintDirty)
        {
            _repaintDirty = false;
            _builder.Build(visualTree, _scale);
        }
    }

    internal void MarkStyleDirty() => _styleDirty = true;
    internal void MarkLayoutDirty() => _layoutDirty = true;
    internal void MarkTransformsDirty() => _transformsDirty = true;
    internal void MarkRepaint() => _repaintDirty = true;

    private void TakeResolverFlags()
    {
        if (_resolver.layoutChanged) _layoutDirty = true;
        if (_resolver.repaintChanged) { _transformsDirty = true; _repaintDirty = true; }
        _resolver.layoutChanged = false;
        _resolver.repaintChanged = false;
    }

    private void RunPasses()
    {
        // custom-style handlers may change classes again; a few rounds settle it
        for (int round = 0; round < 4 && _styleDirty; round++)
        {
            _styleDirty = false;
            _resolver.Resolve(visualTree, DefaultStyleSheet.sheet, settings.themeStyleSheet, log);
            TakeResolverFlags();
            if (_resolver.customResolved.Count == 0) continue;
            _customEventTargets.Clear();
            _customEventTargets.AddRange(_resolver.customResolved);
            foreach (var e in _customEventTargets)
            {
                // the event neither trickles nor bubbles: an element with no callbacks has nobody to tell
                if (e.callbacks is not { count: > 0 }) continue;
                using var evt = CustomStyleResolvedEvent.GetPooled();
                e.SendEvent(evt);
            }
            _customEventTargets.Clear();
        }
        if (_layoutDirty)
        {
            _layoutDirty = false;
            var panelSize = size;
            _layout.Layout(visualTree, panelSize.X, panelSize.Y);
            _transformsDirty = true;
            _repaintDirty = true;
        }
        if (_transformsDirty)
        {
            _transformsDirty = false;
            TransformPass.Run(visualTree);
            _repaintDirty = true;
        }
    }

    private void ProcessInput()
    {
        for (int i = 0; i < _input.Count; i++)
        {
            var input = _input[i];
            var position = ScreenToPanel(input.position);
            switch (input.kind)
            {
                case PointerInputKind.Move:
                {
                    UpdateHover(position);
                    var target = _capture ?? Pick(position);
                    if (target == null) break;
                    using var evt = PointerMoveEvent.GetPooled(position, input.button);
                    target.SendEvent(evt);
                    break;
                }
                case PointerInputKind.Down:
                    HandleDown(position, input.button);
                    break;
                case PointerInputKind.Up:
                    HandleUp(position, input.button);
                    break;
                case PointerInputKind.Wheel:
                {
                    UpdateHover(position);
                    var target = Pick(position);
                    if (target == null) break;
                    using var evt = WheelEvent.GetPooled(position, input.delta);
                    target.SendEvent(evt);
                    break;
                }
            }
            // a handler may have changed what is where
            if (i + 1 < _input.Count) RunPasses();
        }
        _input.Clear();
    }

    private void HandleDown(Vector2 position, int button)
    {
        UpdateHover(position);
        var target = Pick(position);
        if (button == 0)
        {
            SetActiveChain(_pressTarget, false);
            _pressTarget = target;
            _pressCancelled = false;
            SetActiveChain(target, true);
            var focusable = target;
            while (focusable != null && !focusable.focusable) focusable = focusable.parent;
            SetFocus(focusable);
        }
        var receiver = _capture ?? target;
        if (receiver == null) return;
        _inPointerDown = true;
        try
        {
            using var evt = PointerDownEvent.GetPooled(position, button);
            receiver.SendEvent(evt);
        }
        finally
        {
            _inPointerDown = false;
        }
    }

    private void HandleUp(Vector2 position, int button)
    {
        UpdateHover(position);
        var hit = Pick(position);
        var receiver = _capture ?? hit;
        if (receiver != null)
        {
            using var evt = PointerUpEvent.GetPooled(position, button);
            receiver.SendEvent(evt);
        }
        if (button != 0) return;
        _capture = null;
        captureIsExclusive = false;
        var pressed = _pressTarget;
        SetActiveChain(pressed, false);
        _pressTarget = null;
        if (pressed == null || hit == null || _pressCancelled || pressed.panel != this) return;
        var clickTarget = CommonAncestor(pressed, hit);
        if (clickTarget == null || clickTarget == visualTree || !clickTarget.enabledInHierarchy) return;
        using var click = ClickEvent.GetPooled(position, button);
        clickTarget.SendEvent(click);
    }

    private static VisualElement? CommonAncestor(VisualElement a, VisualElement b)
    {
        for (var e = a; e != null; e = e.parent)
            if (e.Contains(b)) return e;
        return null;
    }

    private static void SetActiveChain(VisualElement? element, bool on)
    {
        for (var e = element; e != null; e = e.parent) e.SetPseudoState(PseudoStates.Active, on);
    }

    private void UpdateHover(Vector2 position)
    {
        var next = Pick(position);
        for (var e = _hoverTarget; e != null; e = e.parent)
        {
            if (next != null && e.Contains(next)) break;
            if ((e.pseudoStates & PseudoStates.Hover) == 0) continue;
            using var leave = PointerLeaveEvent.GetPooled(position);
            e.SendEvent(leave);
        }
        for (var e = next; e != null; e = e.parent)
        {
            if ((e.pseudoStates & PseudoStates.Hover) != 0) continue;
            using var enter = PointerEnterEvent.GetPooled(position);
            e.SendEvent(enter);
        }
        _hoverTarget = next;
    }

    internal void OnElementDetached(VisualElement e)
    {
        if (_hoverTarget == e) _hoverTarget = null;
        if (_pressTarget == e) _pressTarget = null;
        if (_capture == e) { _capture = null; captureIsExclusive = false; }
        if (focusedElement == e) focusedElement = null;
        if (e._inAnimatingList)
        {
            e._inAnimatingList = false;
            _animating.Remove(e);
        }
        e._styleResolvedOnce = false;
        e._styleDirty = true;
        _layoutDirty = true;
    }

    private static void InvalidateText(VisualElement e)
    {
        if (e is TextElement t) t._measureValid = false;
        foreach (var child in e._children) InvalidateText(child);
    }
}
