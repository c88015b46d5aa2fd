namespace Engine.Ui;

/// <summary>Sent to each element that the pointer comes over; it neither trickles nor bubbles.</summary>
public sealed class PointerEnterEvent : PointerEventBase<PointerEnterEvent>
{
    protected internal override bool bubbles => false;
    protected internal override bool tricklesDown => false;
}
