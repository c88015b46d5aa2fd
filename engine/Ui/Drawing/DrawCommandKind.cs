namespace Engine.Ui;

public enum DrawCommandKind
{
    /// <summary>A rounded rectangle with a background colour and per-side border widths and colours.</summary>
    Rect,
    /// <summary>A texture resource stretched over a rectangle, multiplied by a tint.</summary>
    Image,
    /// <summary>One line of text: a range of a string drawn from the top-left of its rectangle.</summary>
    Text,
    /// <summary>An element's own triangles, taken from the list's vertex and index buffers.</summary>
    Mesh,
    /// <summary>Restrict drawing to a screen rectangle (already intersected with the enclosing clip).</summary>
    PushClip,
    /// <summary>Restore the enclosing clip (<see cref="DrawCommand.hasClip"/> false: no clip).</summary>
    PopClip,
}
