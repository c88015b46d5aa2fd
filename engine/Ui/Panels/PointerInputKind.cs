/*
 * Tells UiPanel how to handle a queued pointer action.
 */
namespace Engine.Ui;

internal enum PointerInputKind
{
    Move,
    Down,
    Up,
    Wheel,
}
