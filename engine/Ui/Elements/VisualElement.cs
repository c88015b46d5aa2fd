using System.Numerics;

namespace Engine.Ui;

/// <summary>
/// The plain element: a box in the tree with a name, style classes, an inline style, the styles that sheets resolve
/// for it, its laid-out rectangle and its event callbacks. Every other kind derives from it.
/// </summary>
public partial class VisualElement
{
    public VisualElement()
    {
        typeName = GetType().Name;
        style = new InlineStyle(this);
        _resolvedStyle = new ResolvedStyle(this);
    }

    private string _name = "";
    private readonly List<string> _classes = new(2);
    internal readonly List<VisualElement> _children = new();
    private PseudoStates _pseudoStates;
    private bool _enabledSelf = true;
    private List<StyleSheet>? _styleSheets;
    private List<Manipulator>? _manipulators;
    private readonly ResolvedStyle _resolvedStyle;

    /// <summary>The kind name that type selectors match ("Button", "Label", "GradientElement").</summary>
    public string typeName { get; }

    public string name
    {
        get => _name;
        set
        {
            value ??= "";
            if (_name == value) return;
            _name = value;
            _bloomValid = false;
            MarkStyleDirty();
        }
    }

    /// <summary>A free key that documents give elements (menu items, modes, social links).</summary>
    public string? viewDataKey { get; set; }

    public PickingMode pickingMode { get; set; }

    /// <summary>Whether the element takes the focus when pressed (buttons do), so it receives navigation submit.</summary>
    public bool focusable { get; set; }

    public object? userData { get; set; }

    public VisualElement? parent { get; private set; }

    public UiPanel? panel { get; private set; }

    /// <summary>Inline style values; they win over every sheet rule.</summary>
    public InlineStyle style { get; }

    /// <summary>The values that the element shows now: sheets, inline style and running transitions.</summary>
    public IResolvedStyle resolvedStyle => _resolvedStyle;

    /// <summary>The custom "--name" properties that sheets give the element.</summary>
    public ICustomStyle customStyle => _resolvedStyle;

    /// <summary>Called while the draw list is built, to add the element's own mesh.</summary>
    public Action<MeshGenerationContext>? generateVisualContent { get; set; }

    /// <summary>Where children added with <see cref="Add"/> go; a scroll view answers its content container.</summary>
    public virtual VisualElement contentContainer => this;

    // ---- hierarchy -------------------------------------------------------------------------------------------

    public int childCount => contentContainer._children.Count;

    public VisualElement this[int index] => contentContainer._children[index];

    public IReadOnlyList<VisualElement> Children() => contentContainer._children;

    /// <summary>The real children, including the parts that a control builds for itself.</summary>
    public IReadOnlyList<VisualElement> hierarchyChildren => _children;

    public void Add(VisualElement child) => contentContainer.HierarchyInsert(contentContainer._children.Count, child);

    public void Insert(int index, VisualElement child) => contentContainer.HierarchyInsert(index, child);

    public void Remove(VisualElement child)
    {
        if (child.parent != contentContainer) throw new ArgumentException("The element is not a child of this element.", nameof(child));
        contentContainer.HierarchyRemoveAt(contentContainer._children.IndexOf(child));
    }

    public void RemoveAt(int index) => contentContainer.HierarchyRemoveAt(index);

    public int IndexOf(VisualElement child) => contentContainer._children.IndexOf(child);

    public void Clear()
    {
        var container = contentContainer;
        for (int i = container._children.Count - 1; i >= 0; i--) container.HierarchyRemoveAt(i);
    }

    public void RemoveFromHierarchy() => parent?.HierarchyRemoveAt(parent._children.IndexOf(this));

    /// <summary>True when <paramref name="other"/> is this element or one of its descendants.</summary>
    public bool Contains(VisualElement? other)
    {
        for (var e = other; e != null; e = e.parent) if (e == this) return true;
        return false;
    }

    internal void HierarchyAdd(VisualElement child) => HierarchyInsert(_children.Count, child);

    internal void HierarchyInsert(int index, VisualElement child)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (child.Contains(this)) throw new ArgumentException("An element cannot be added under itself.", nameof(child));
        if (child.parent == this && _children.IndexOf(child) < index) index--;
        child.RemoveFromHierarchy();
        _children.Insert(index, child);
        child.parent = this;
        child.SetPanel(panel);
        child.MarkStyleDirty();
        MarkLayoutDirty();
    }

    internal void HierarchyRemoveAt(int index)
    {
        var child = _children[index];
        _children.RemoveAt(index);
        child.parent = null;
        child.SetPanel(null);
        MarkLayoutDirty();
    }

    internal void SetPanel(UiPanel? newPanel)
    {
        if (panel == newPanel) return;
        panel?.OnElementDetached(this);
        panel = newPanel;
        foreach (var child in _children) child.SetPanel(newPanel);
    }

    // ---- enabled state and focus ---------------------------------------------------------------------------

    public bool enabledSelf => _enabledSelf;

    public bool enabledInHierarchy
    {
        get
        {
            for (var e = this; e != null; e = e.parent) if (!e._enabledSelf) return false;
            return true;
        }
    }

    /// <summary>A disabled element and its descendants match :disabled and take no clicks.</summary>
    public void SetEnabled(bool value)
    {
        if (_enabledSelf == value) return;
        _enabledSelf = value;
        UpdateDisabledState(enabledInHierarchy);
    }

    private void UpdateDisabledState(bool enabled)
    {
        SetPseudoState(PseudoStates.Disabled, !enabled);
        foreach (var child in _children) child.UpdateDisabledState(enabled && child._enabledSelf);
    }

    public bool focused => panel != null && panel.focusedElement == this;

    public void Focus() => panel?.SetFocus(this);

    public void Blur()
    {
        if (focused) panel!.SetFocus(null);
    }

    // ---- style sheets and manipulators ---------------------------------------------------------------------

    /// <summary>Sheets attached here apply to this element and its descendants (a document's or a template's sheets).</summary>
    public IReadOnlyList<StyleSheet> styleSheets => (IReadOnlyList<StyleSheet>?)_styleSheets ?? Array.Empty<StyleSheet>();

    internal List<StyleSheet>? attachedSheets => _styleSheets;

    public void AddStyleSheet(StyleSheet sheet)
    {
        (_styleSheets ??= new()).Add(sheet);
        MarkStyleDirty();
    }

    public bool RemoveStyleSheet(StyleSheet sheet)
    {
        if (_styleSheets == null || !_styleSheets.Remove(sheet)) return false;
        MarkStyleDirty();
        return true;
    }

    public void AddManipulator(Manipulator manipulator)
    {
        (_manipulators ??= new()).Add(manipulator);
        manipulator.target = this;
    }

    public void RemoveManipulator(Manipulator manipulator)
    {
        if (_manipulators != null && _manipulators.Remove(manipulator)) manipulator.target = null;
    }

    // ---- events --------------------------------------------------------------------------------------------

    internal CallbackRegistry? callbacks { get; private set; }

    public void RegisterCallback<TEvent>(EventCallback<TEvent> callback, TrickleDown trickleDown = TrickleDown.NoTrickleDown)
        where TEvent : EventBase
    {
        ArgumentNullException.ThrowIfNull(callback);
        (callbacks ??= new CallbackRegistry()).Register(callback, trickleDown == TrickleDown.TrickleDown);
    }

    public void UnregisterCallback<TEvent>(EventCallback<TEvent> callback, TrickleDown trickleDown = TrickleDown.NoTrickleDown)
        where TEvent : EventBase => callbacks?.Unregister(callback, trickleDown == TrickleDown.TrickleDown);

    internal bool HasCallback(Type eventType) => callbacks != null && callbacks.Has(eventType);

    /// <summary>Sends the event to this element now: trickle-down from the root, at this element, then bubble-up.</summary>
    public void SendEvent(EventBase evt)
    {
        ArgumentNullException.ThrowIfNull(evt);
        EventDispatcher.Dispatch(evt, this);
    }

    // ---- pseudo-classes ------------------------------------------------------------------------------------

    internal PseudoStates pseudoStates => _pseudoStates;

    internal void SetPseudoState(PseudoStates state, bool on)
    {
        var next = on ? _pseudoStates | state : _pseudoStates & ~state;
        if (next == _pseudoStates) return;
        _pseudoStates = next;
        MarkStyleDirty();
    }

    // ---- geometry ------------------------------------------------------------------------------------------

    /// <summary>The border box relative to the parent's border box, in panel units, as layout placed it.</summary>
    public UiRect layout => _layoutRect;

    /// <summary>The border box in panel coordinates (the bounds of the transformed box).</summary>
    public UiRect worldBound => _worldBound;

    /// <summary>The content box in the element's own coordinates (inside borders and paddings).</summary>
    public UiRect contentRect => new(_contentLeft, _contentTop,
        MathF.Max(0, _layoutRect.width - _contentLeft - _contentRight), MathF.Max(0, _layoutRect.height - _contentTop - _contentBottom));

    public Vector2 WorldToLocal(Vector2 point) =>
        Matrix3x2.Invert(_worldTransform, out var inverse) ? Vector2.Transform(point, inverse) : point - _worldBound.position;

    public Vector2 LocalToWorld(Vector2 point) => Vector2.Transform(point, _worldTransform);

    /// <summary>Whether a point in the element's own coordinates falls in its border box.</summary>
    public virtual bool ContainsPoint(Vector2 localPoint) =>
        localPoint.X >= 0 && localPoint.Y >= 0 && localPoint.X < _layoutRect.width && localPoint.Y < _layoutRect.height;

    /// <summary>Asks for the draw list to be built again (an element with its own mesh changed what it draws).</summary>
    public void MarkDirtyRepaint() => panel?.MarkRepaint();

    // ---- documents -----------------------------------------------------------------------------------------

    /// <summary>Reads the document attributes; a kind that reads its own calls this base first.</summary>
    protected internal virtual void ApplyAttributes(UiAttributes attributes)
    {
        if (attributes.TryGet("name", out string? n)) name = n;
        if (attributes.TryGet("class", out string? c))
            foreach (string one in c.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)) AddToClassList(one);
        if (attributes.TryGet("view-data-key", out string? key)) viewDataKey = key;
        if (attributes.TryGet("picking-mode", out string? picking))
        {
            if (Enum.TryParse<PickingMode>(picking, ignoreCase: true, out var mode)) pickingMode = mode;
            else attributes.Warn("picking-mode", "expected Position or Ignore");
        }
        if (attributes.TryGet("focusable", out string? _)) focusable = attributes.GetBool("focusable", focusable);
        if (attributes.TryGet("enabled", out string? _)) SetEnabled(attributes.GetBool("enabled", true));
        if (attributes.TryGet("style", out string? inline)) style.ApplyText(inline, attributes.file, attributes.line, attributes.log);
    }

    public override string ToString() => name.Length > 0 ? typeName + "#" + name : typeName;
}
