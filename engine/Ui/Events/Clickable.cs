namespace Engine.Ui;

/// <summary>
/// Makes its element clickable: a primary press on it and a release still over it invoke <see cref="clicked"/>.
/// A press taken over by a scroll drag (a pointer cancel) clicks nothing.
/// </summary>
public class Clickable : Manipulator
{
    public Clickable(Action? handler = null)
    {
        if (handler != null) clicked += handler;
        _onDown = OnPointerDown;
        _onUp = OnPointerUp;
        _onCancel = OnPointerCancel;
    }

    private readonly EventCallback<PointerDownEvent> _onDown;
    private readonly EventCallback<PointerUpEvent> _onUp;
    private readonly EventCallback<PointerCancelEvent> _onCancel;

    public event Action? clicked;

    /// <summary>Like <see cref="clicked"/>, with the event that completed the click (a pointer up or a submit).</summary>
    public event Action<EventBase>? clickedWithEventInfo;

    /// <summary>True between the press and the release.</summary>
    public bool active { get; private set; }

    protected override void RegisterCallbacksOnTarget(VisualElement element)
    {
        element.RegisterCallback(_onDown);
        element.RegisterCallback(_onUp);
        element.RegisterCallback(_onCancel);
    }

    protected override void UnregisterCallbacksFromTarget(VisualElement element)
    {
        element.UnregisterCallback(_onDown);
        element.UnregisterCallback(_onUp);
        element.UnregisterCallback(_onCancel);
        active = false;
    }

    private void OnPointerDown(PointerDownEvent evt)
    {
        var element = target;
        if (element == null || evt.button != 0 || !element.enabledInHierarchy) return;
        active = true;
        element.panel?.CapturePointer(element);
        evt.StopPropagation();
    }

    private void OnPointerUp(PointerUpEvent evt)
    {
        var element = target;
        if (element == null || !active || evt.button != 0) return;
        active = false;
        var panel = element.panel;
        panel?.ReleasePointer(element);
        if (panel != null && element.Contains(panel.Pick(evt.position)) && element.enabledInHierarchy) Invoke(evt);
        evt.StopPropagation();
    }

    private void OnPointerCancel(PointerCancelEvent evt) => active = false;

    /// <summary>Runs the click handlers as a completed click would.</summary>
    public void Invoke(EventBase? evt)
    {
        clicked?.Invoke();
        if (evt != null) clickedWithEventInfo?.Invoke(evt);
    }
}
