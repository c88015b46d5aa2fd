/*
 * Holds a texture name and a tint, set from code or from document attributes, and asks for a
 * repaint only when a value really changes.
 */
namespace Engine.Ui;

/// <summary>Shows a texture resource, tinted, stretched over the content box.</summary>
public class Image : VisualElement
{
    public const string UssClassName = "image";

    public Image()
    {
        AddToClassList(UssClassName);
        // Keeps the image itself from being picked by the pointer.
        pickingMode = PickingMode.Ignore;
    }

    private string? _image;
    private Color _tintColor = Color.White;

    /// <summary>Name of the texture resource ("Textures/Medal").</summary>
    public string? image
    {
        get => _image;
        set { if (_image != value) { _image = value; MarkDirtyRepaint(); } }
    }

    public Color tintColor
    {
        get => _tintColor;
        set { if (_tintColor != value) { _tintColor = value; MarkDirtyRepaint(); } }
    }

    protected internal override void ApplyAttributes(UiAttributes attributes)
    {
        base.ApplyAttributes(attributes);
        // "src" is looked up only when "image" is absent, so "image" wins if both are given.
        if (attributes.TryGet("image", out string? source) || attributes.TryGet("src", out source)) image = source;
        if (attributes.TryGet("tint", out string? tint))
        {
            // A colour that cannot be parsed is reported and the current tint stays.
            if (StyleValueParser.TryParseColor(tint, out var color)) tintColor = color;
            else attributes.Warn("tint", "expected a colour, got '" + tint + "'");
        }
    }
}
