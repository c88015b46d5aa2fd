/*
 * Gives clicks their own event type, with the pointer data inherited.
 */
namespace Engine.Ui;

public sealed class ClickEvent : PointerEventBase<ClickEvent>
{
}
