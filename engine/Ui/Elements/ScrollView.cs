using System.Numerics;

namespace Engine.Ui;

/// <summary>
/// A clipped viewport over a content container that scrolls with the wheel and with a drag. Children added to the
/// scroll view go into <see cref="contentContainer"/>. A drag that passes the threshold takes the pointer from the
/// element pressed inside (which then clicks nothing).
/// </summary>
public class ScrollView : VisualElement
{
    public const string UssClassName = "scroll-view";
    public const string ViewportClassName = "scroll-view__viewport";
    public const string ContentClassName = "scroll-view__content";
    public const string HorizontalContentClassName = "scroll-view__content--horizontal";

    public ScrollView() : this(ScrollViewMode.Vertical)
    {
    }

    public ScrollView(ScrollViewMode mode)
    {
        AddToClassList(UssClassName);
        contentViewport = new VisualElement { pickingMode = PickingMode.Ignore };
        contentViewport.AddToClassList(ViewportClassName);
        _content = new VisualElement { pickingMode = PickingMode.Ignore };
        _content.AddToClassList(ContentClassName);
        contentViewport.HierarchyAdd(_content);
        HierarchyAdd(contentViewport);
        this.mode = mode;
        RegisterCallback<WheelEvent>(OnWheel);
        RegisterCallback<PointerDownEvent>(OnPointerDown, TrickleDown.TrickleDown);
        RegisterCallback<PointerMoveEvent>(OnPointerMove, TrickleDown.TrickleDown);
        RegisterCallback<PointerUpEvent>(OnPointerUp, TrickleDown.TrickleDown);
        RegisterCallback<PointerCancelEvent>(OnPointerCancel);
    }

    private readonly VisualElement _content;
    private ScrollViewMode _mode;
    private Vector2 _scrollOffset;
    private bool _pressed, _dragging;
    private Vector2 _pressPosition, _pressOffset;

    public override VisualElement contentContainer => _content;

    public VisualElement contentViewport { get; }

    /// <summary>Panel units scrolled per wheel notch.</summary>
    public float wheelScrollSize { get; set; } = 20f;

    /// <summary>Distance in panel units that a press must move before it becomes a scroll drag.</summary>
    public float dragThreshold { get; set; } = 8f;

    public ScrollViewMode mode
    {
        get => _mode;
        set
        {
            _mode = value;
            _content.EnableInClassList(HorizontalContentClassName, value == ScrollViewMode.Horizontal);
        }
    }

    private bool scrollsX => _mode != ScrollViewMode.Vertical;
    private bool scrollsY => _mode != ScrollViewMode.Horizontal;

    /// <summary>How far the content is scrolled; kept between zero and the content's overflow.</summary>
    public Vector2 scrollOffset
    {
        get => _scrollOffset;
        set
        {
            var clamped = ClampOffset(value);
            if (clamped == _scrollOffset) return;
            _scrollOffset = clamped;
            contentViewport._childrenOffset = -clamped;
            panel?.MarkTransformsDirty();
        }
    }

    /// <summary>
    /// The content may scroll on until its last child's leading edge meets the viewport's (a list whose last section can
    /// be brought to the top however short it is), not only until its end shows.
    /// </summary>
    public bool lastChildToStart { get; set; }

    /// <summary>The largest offset the content allows.</summary>
    public Vector2 maxScrollOffset
    {
        get
        {
            var max = new Vector2(
                scrollsX ? MathF.Max(0, _content._layoutRect.xMax - contentViewport._layoutRect.width) : 0,
                scrollsY ? MathF.Max(0, _content._layoutRect.yMax - contentViewport._layoutRect.height) : 0);
            if (!lastChildToStart || _content._children.Count == 0) return max;
            var last = _content._children[^1]._layoutRect;
            return new Vector2(scrollsX ? MathF.Max(max.X, last.x) : 0, scrollsY ? MathF.Max(max.Y, last.y) : 0);
        }
    }

    private Vector2 ClampOffset(Vector2 offset)
    {
        var max = maxScrollOffset;
        return new Vector2(Math.Clamp(offset.X, 0, max.X), Math.Clamp(offset.Y, 0, max.Y));
    }

    internal override void OnLayoutDone() => scrollOffset = _scrollOffset;

    /// <summary>Scrolls just enough to show the element (a descendant of the content).</summary>
    public void ScrollTo(VisualElement child)
    {
        if (!_content.Contains(child)) return;
        var top = child._worldBound.y - _content._worldBound.y;
        var left = child._worldBound.x - _content._worldBound.x;
        var offset = _scrollOffset;
        float viewH = contentViewport._layoutRect.height, viewW = contentViewport._layoutRect.width;
        if (top < offset.Y) offset.Y = top;
        else if (top + child._worldBound.height > offset.Y + viewH) offset.Y = top + child._worldBound.height - viewH;
        if (left < offset.X) offset.X = left;
        else if (left + child._worldBound.width > offset.X + viewW) offset.X = left + child._worldBound.width - viewW;
        scrollOffset = offset;
    }

    private void OnWheel(WheelEvent evt)
    {
        var before = _scrollOffset;
        var step = -evt.delta * wheelScrollSize;
        scrollOffset = scrollsY ? before + new Vector2(0, step) : before + new Vector2(step, 0);
        if (_scrollOffset != before) evt.StopPropagation();
    }

    private void OnPointerDown(PointerDownEvent evt)
    {
        if (evt.button != 0) return;
        _pressed = true;
        _dragging = false;
        _pressPosition = evt.position;
        _pressOffset = _scrollOffset;
    }

    private void OnPointerMove(PointerMoveEvent evt)
    {
        if (!_pressed) return;
        var delta = evt.position - _pressPosition;
        if (!_dragging)
        {
            float along = scrollsY && scrollsX ? delta.Length() : scrollsY ? MathF.Abs(delta.Y) : MathF.Abs(delta.X);
            if (along < dragThreshold || panel == null || panel.captureIsExclusive) return;
            _dragging = true;
            panel.CapturePointer(this, exclusive: true);
        }
        scrollOffset = _pressOffset - new Vector2(scrollsX ? delta.X : 0, scrollsY ? delta.Y : 0);
        evt.StopPropagation();
    }

    private void OnPointerUp(PointerUpEvent evt)
    {
        if (!_pressed) return;
        _pressed = false;
        if (!_dragging) return;
        _dragging = false;
        panel?.ReleasePointer(this);
        evt.StopPropagation();
    }

    private void OnPointerCancel(PointerCancelEvent evt)
    {
        // the cancel a drag sends to the element it took the pointer from bubbles up here: the drag goes on
        if (panel?.HasPointerCapture(this) == true) return;
        _pressed = false;
        _dragging = false;
    }

    protected internal override void ApplyAttributes(UiAttributes attributes)
    {
        base.ApplyAttributes(attributes);
        if (attributes.TryGet("mode", out string? m))
        {
            if (Enum.TryParse<ScrollViewMode>(m, ignoreCase: true, out var parsed)) mode = parsed;
            else attributes.Warn("mode", "expected Vertical, Horizontal or VerticalAndHorizontal");
        }
        wheelScrollSize = attributes.GetFloat("wheel-scroll-size", wheelScrollSize);
        if (attributes.TryGet("last-child-to-start", out string? toStart))
        {
            if (bool.TryParse(toStart, out bool on)) lastChildToStart = on;
            else attributes.Warn("last-child-to-start", "expected true or false");
        }
    }
}
