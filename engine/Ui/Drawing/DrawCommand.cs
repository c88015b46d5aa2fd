using System.Numerics;

namespace Engine.Ui;

/// <summary>
/// One drawing step. Geometry is in the element's own units; <see cref="transform"/> maps it to screen pixels
/// (translation, rotation, scale and the panel scale). Colours already carry the opacity of the element and its
/// ancestors. Clip rectangles are in screen pixels.
/// </summary>
public struct DrawCommand
{
    public DrawCommandKind kind;
    public Matrix3x2 transform;
    public UiRect rect;

    /// <summary>Background colour (Rect), tint (Image) or text colour (Text).</summary>
    public Color color;

    /// <summary>Border widths: left, top, right, bottom (Rect).</summary>
    public Vector4 borderWidths;
    public Color borderLeftColor, borderTopColor, borderRightColor, borderBottomColor;

    /// <summary>Corner radii: top-left, top-right, bottom-right, bottom-left (Rect).</summary>
    public Vector4 borderRadii;

    /// <summary>Texture resource name (Image) or font resource name (Text; null: the default font).</summary>
    public string? resource;

    public string? text;
    public int textStart, textLength;
    public float fontSize;
    public TextAnchor textAlign;

    public int vertexStart, vertexCount, indexStart, indexCount;

    public UiRect clipRect;
    public bool hasClip;

    /// <summary>The element that produced the command.</summary>
    public VisualElement? element;

    /// <summary>The text range as a span (Text).</summary>
    public readonly ReadOnlySpan<char> textSpan => text == null ? default : text.AsSpan(textStart, textLength);
}
