/*
 * Gives pointer releases their own type for callbacks to match.
 */
namespace Engine.Ui;

public sealed class PointerUpEvent : PointerEventBase<PointerUpEvent>
{
}
