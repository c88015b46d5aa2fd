namespace Engine.Ui;

/// <summary>
/// Sent to each element that the pointer leaves; it neither trickles nor bubbles. Code may send one itself
/// (<see cref="VisualElement.SendEvent"/>) to drop a hover state that a tap left behind.
/// </summary>
public sealed class PointerLeaveEvent : PointerEventBase<PointerLeaveEvent>
{
    protected internal override bool bubbles => false;
    protected internal override bool tricklesDown => false;
}
