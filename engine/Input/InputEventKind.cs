/*
 * Tells which field of an input event counts, its button or its key; the other holds only a filler
 * value.
 */
namespace Engine.Input;

public enum InputEventKind
{
    Button,
    Key,
}
