/*
 * Gives pointer presses their own type for callbacks to match.
 */
namespace Engine.Ui;

public sealed class PointerDownEvent : PointerEventBase<PointerDownEvent>
{
}
