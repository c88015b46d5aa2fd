/*
 * Gives pointer moves their own type, hence their own pool.
 */
namespace Engine.Ui;

public sealed class PointerMoveEvent : PointerEventBase<PointerMoveEvent>
{
}
