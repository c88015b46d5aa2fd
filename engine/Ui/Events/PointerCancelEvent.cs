/*
 * Gives pointer cancels their own type, hence their own pool.
 */
namespace Engine.Ui;

public sealed class PointerCancelEvent : PointerEventBase<PointerCancelEvent>
{
}
