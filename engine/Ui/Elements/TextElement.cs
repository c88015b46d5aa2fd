namespace Engine.Ui;

/// <summary>An element that shows a text with its resolved font, size, colour and alignment.</summary>
public class TextElement : VisualElement
{
    private string _text = "";

    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (_text == value) return;
            _text = value;
            _measureValid = false;
            MarkLayoutDirty();
            MarkDirtyRepaint();
        }
    }

    // lines of the last layout, as ranges of the text, and the last measurement
    internal readonly List<TextLine> _lines = new();
    internal bool _measureValid;
    internal float _measuredForWidth = float.NaN;
    internal string? _measuredFont;
    internal float _measuredFontSize;
    internal float _measuredWidth, _measuredHeight;

    protected internal override void ApplyAttributes(UiAttributes attributes)
    {
        base.ApplyAttributes(attributes);
        if (attributes.TryGet("text", out string? t)) text = t;
    }
}
