/*
 * Turns pointer input into a number between two bounds and shows it as a knob position. A press
 * with button 0 captures the pointer; the press, the moves and the release then pass through
 * SetFromPointer to the value setter, which clamps, moves the knob and sends the event.
 * SetValueWithoutNotify and ApplyAttributes skip the event. The knob's place derives from the
 * value and both bounds, so UpdateDragger must follow a change to any of them.
 */
namespace Engine.Ui;

/// <summary>
/// A horizontal slider between <see cref="lowValue"/> and <see cref="highValue"/>. Pressing or dragging on it moves
/// the value to the pointer; each change sends a <see cref="ChangeEvent{T}"/> with the previous and new value.
/// Parts: "slider__tracker" (the rail) and "slider__dragger" (the knob, placed by an inline left in percent).
/// </summary>
public class Slider : VisualElement
{
    public const string UssClassName = "slider";
    public const string TrackerClassName = "slider__tracker";
    public const string DraggerClassName = "slider__dragger";

    public Slider() : this(0, 10)
    {
    }

    public Slider(float lowValue, float highValue)
    {
        AddToClassList(UssClassName);
        focusable = true;
        tracker = new VisualElement { pickingMode = PickingMode.Ignore };
        tracker.AddToClassList(TrackerClassName);
        dragger = new VisualElement { pickingMode = PickingMode.Ignore };
        dragger.AddToClassList(DraggerClassName);
        HierarchyAdd(tracker);
        HierarchyAdd(dragger);
        _lowValue = lowValue;
        _highValue = highValue;
        _value = lowValue;
        RegisterCallback<PointerDownEvent>(OnPointerDown);
        RegisterCallback<PointerMoveEvent>(OnPointerMove);
        RegisterCallback<PointerUpEvent>(OnPointerUp);
        RegisterCallback<PointerCancelEvent>(OnPointerCancel);
        UpdateDragger();
    }

    private float _lowValue, _highValue, _value;
    private bool _dragging;

    public VisualElement tracker { get; }
    public VisualElement dragger { get; }

    public float lowValue
    {
        get => _lowValue;
        // Assigning the value again clamps it to the new range and may send a change event. That
        // setter returns early when the value still fits, so the knob needs its own update: with 0
        // to 10 and value 5, a low value of 5 moves it from 50% to 0%.
        set { _lowValue = value; this.value = _value; UpdateDragger(); }
    }

    public float highValue
    {
        get => _highValue;
        set { _highValue = value; this.value = _value; UpdateDragger(); }
    }

    /// <summary>The value, kept within the range; setting a different value sends a change event.</summary>
    public float value
    {
        get => _value;
        set
        {
            float clamped = Clamp(value);
            if (clamped == _value) return;
            float previous = _value;
            _value = clamped;
            UpdateDragger();
            // The field and knob are already updated here, so callbacks that read the slider see
            // the new value.
            using var evt = ChangeEvent<float>.GetPooled(previous, clamped);
            SendEvent(evt);
        }
    }

    public void SetValueWithoutNotify(float newValue)
    {
        _value = Clamp(newValue);
        UpdateDragger();
    }

    private float Clamp(float v)
    {
        float lo = MathF.Min(_lowValue, _highValue), hi = MathF.Max(_lowValue, _highValue);
        // Math.Clamp throws when its minimum exceeds its maximum, hence the ordered bounds; NaN
        // would pass through it, so it becomes the lower bound.
        return float.IsNaN(v) ? lo : Math.Clamp(v, lo, hi);
    }

    private void UpdateDragger()
    {
        float range = _highValue - _lowValue;
        // Reversed bounds work too: from 10 down to 0, value 7 gives -3 / -10 = 0.3, so 30%. An
        // empty range puts the knob at 0 instead of dividing by zero.
        float t = range == 0 ? 0 : (_value - _lowValue) / range;
        dragger.style.left = Length.Percent(t * 100f);
    }

    private void SetFromPointer(System.Numerics.Vector2 panelPosition)
    {
        float width = _layoutRect.width;
        // Without a laid-out width there is no fraction to compute, so the value stays as it is.
        if (width <= 0) return;
        float t = Math.Clamp(WorldToLocal(panelPosition).X / width, 0f, 1f);
        value = _lowValue + (_highValue - _lowValue) * t;
    }

    private void OnPointerDown(PointerDownEvent evt)
    {
        if (evt.button != 0 || !enabledInHierarchy) return;
        _dragging = true;
        panel?.CapturePointer(this, exclusive: true);
        SetFromPointer(evt.position);
        evt.StopPropagation();
    }

    private void OnPointerMove(PointerMoveEvent evt)
    {
        if (!_dragging) return;
        SetFromPointer(evt.position);
        evt.StopPropagation();
    }

    private void OnPointerUp(PointerUpEvent evt)
    {
        if (!_dragging) return;
        _dragging = false;
        SetFromPointer(evt.position);
        panel?.ReleasePointer(this);
        evt.StopPropagation();
    }

    private void OnPointerCancel(PointerCancelEvent evt) => _dragging = false;

    protected internal override void ApplyAttributes(UiAttributes attributes)
    {
        base.ApplyAttributes(attributes);
        // The bounds go straight into the fields so that both are in place before the value is
        // clamped once, without an event. Through the setters, changing 0 to 10 into 20 to 30
        // would first clamp against 10 to 20.
        _lowValue = attributes.GetFloat("low-value", _lowValue);
        _highValue = attributes.GetFloat("high-value", _highValue);
        SetValueWithoutNotify(attributes.GetFloat("value", _value));
    }
}
