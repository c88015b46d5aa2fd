/*
 * Stores the style values set directly on one element, in an array indexed by StyleProperty with a
 * bit mask telling which entries count. The typed properties all go through Set and Clear, which
 * skip calls that change nothing and otherwise raise the version and mark the owner's style dirty.
 * Reading a property gives only the inline value, or null when there is none, not the value the
 * sheets lead to. ApplyText feeds a document's style text into the same Set.
 */
using System.Numerics;

namespace Engine.Ui;

/// <summary>
/// Inline style values of one element. A value set here wins over every sheet; null means "not set", so the sheets
/// decide again. Setting the value it already has changes nothing.
/// </summary>
public sealed class InlineStyle
{
    internal InlineStyle(VisualElement owner) => _owner = owner;

    // the set values are one bit each in a 64-bit mask
    static InlineStyle()
    {
        // C# takes a 64-bit shift count modulo 64, so a property numbered 64 would silently share
        // bit 0 with the first one. Exactly 64 properties, bits 0 to 63, still fit.
        if (StylePropertyInfo.Count > 64) throw new InvalidOperationException("Too many style properties for the inline mask.");
    }

    private readonly VisualElement _owner;
    /// <summary>
    /// An entry means something only while its bit in the mask is set; check IsSet before reading
    /// it.
    /// </summary>
    internal readonly StyleValue[] values = new StyleValue[StylePropertyInfo.Count];
    internal ulong mask;

    /// <summary>Increases with every change, so the cascade knows when the inline values are the ones it used last.</summary>
    internal int version;

    internal bool IsSet(StyleProperty p) => (mask & (1UL << (int)p)) != 0;

    internal void Set(StyleProperty p, StyleValue value)
    {
        ulong bit = 1UL << (int)p;
        // The bit is tested as well as the value: an unset entry holds the default, and setting a
        // value equal to that default must still count as a change.
        if ((mask & bit) != 0 && values[(int)p].Equals(value)) return;
        values[(int)p] = value;
        mask |= bit;
        version++;
        _owner.MarkStyleDirty();
    }

    internal void Clear(StyleProperty p)
    {
        ulong bit = 1UL << (int)p;
        if ((mask & bit) == 0) return;
        mask &= ~bit;
        // Resetting the entry also lets go of any object it refers to, such as an image name.
        values[(int)p] = default;
        version++;
        _owner.MarkStyleDirty();
    }

    private float? GetNumber(StyleProperty p) => IsSet(p) ? values[(int)p].number : null;
    /// <summary>
    /// Null is routed to Clear, so assigning null to a property hands it back to the sheets. The
    /// colour and length helpers follow the same rule.
    /// </summary>
    private void SetNumber(StyleProperty p, float? v) { if (v.HasValue) Set(p, StyleValue.Number(v.Value)); else Clear(p); }
    private Color? GetColor(StyleProperty p) => IsSet(p) ? values[(int)p].color : null;
    private void SetColor(StyleProperty p, Color? v) { if (v.HasValue) Set(p, StyleValue.OfColor(v.Value)); else Clear(p); }
    private Length? GetLength(StyleProperty p) => IsSet(p) ? values[(int)p].length : null;
    private void SetLength(StyleProperty p, Length? v) { if (v.HasValue) Set(p, StyleValue.OfLength(v.Value)); else Clear(p); }

    public float? opacity { get => GetNumber(StyleProperty.Opacity); set => SetNumber(StyleProperty.Opacity, value); }

    /// <summary>Scale about the element's centre, x and y.</summary>
    public Vector2? scale
    {
        get => IsSet(StyleProperty.Scale) ? values[(int)StyleProperty.Scale].vector : null;
        set { if (value.HasValue) Set(StyleProperty.Scale, StyleValue.Vector(value.Value)); else Clear(StyleProperty.Scale); }
    }

    /// <summary>Rotation about the element's centre, in degrees, clockwise on screen.</summary>
    public float? rotate { get => GetNumber(StyleProperty.Rotate); set => SetNumber(StyleProperty.Rotate, value); }

    /// <summary>Translation in panel units.</summary>
    public Vector2? translate
    {
        get => IsSet(StyleProperty.Translate) ? new Vector2(values[(int)StyleProperty.Translate].v.X, values[(int)StyleProperty.Translate].v.Y) : null;
        set
        {
            // Both parts are stored as pixel lengths, since the style value for translate is a
            // pair of lengths and not a plain vector.
            if (value.HasValue) Set(StyleProperty.Translate, StyleValue.Pair(Length.Px(value.Value.X), Length.Px(value.Value.Y)));
            else Clear(StyleProperty.Translate);
        }
    }

    /// <summary>Text colour.</summary>
    public Color? color { get => GetColor(StyleProperty.Color); set => SetColor(StyleProperty.Color, value); }
    public Color? backgroundColor { get => GetColor(StyleProperty.BackgroundColor); set => SetColor(StyleProperty.BackgroundColor, value); }
    public Color? backgroundImageTint { get => GetColor(StyleProperty.BackgroundImageTint); set => SetColor(StyleProperty.BackgroundImageTint, value); }

    public string? backgroundImage
    {
        get => IsSet(StyleProperty.BackgroundImage) ? values[(int)StyleProperty.BackgroundImage].reference as string : null;
        // Only null clears the image; an empty string is stored as a set value and so still
        // overrides the sheets.
        set { if (value != null) Set(StyleProperty.BackgroundImage, StyleValue.Ref(value)); else Clear(StyleProperty.BackgroundImage); }
    }

    public DisplayStyle? display
    {
        // Enum values are kept as their integer keyword and cast back here, so the numbers must
        // agree with those the style parser stores.
        get => IsSet(StyleProperty.Display) ? (DisplayStyle)values[(int)StyleProperty.Display].keyword : null;
        set { if (value.HasValue) Set(StyleProperty.Display, StyleValue.Keyword((int)value.Value)); else Clear(StyleProperty.Display); }
    }

    public Visibility? visibility
    {
        get => IsSet(StyleProperty.Visibility) ? (Visibility)values[(int)StyleProperty.Visibility].keyword : null;
        set { if (value.HasValue) Set(StyleProperty.Visibility, StyleValue.Keyword((int)value.Value)); else Clear(StyleProperty.Visibility); }
    }

    public float? fontSize { get => GetNumber(StyleProperty.FontSize); set => SetNumber(StyleProperty.FontSize, value); }
    public Length? width { get => GetLength(StyleProperty.Width); set => SetLength(StyleProperty.Width, value); }
    public Length? height { get => GetLength(StyleProperty.Height); set => SetLength(StyleProperty.Height, value); }
    public Length? left { get => GetLength(StyleProperty.Left); set => SetLength(StyleProperty.Left, value); }
    public Length? top { get => GetLength(StyleProperty.Top); set => SetLength(StyleProperty.Top, value); }
    public Length? right { get => GetLength(StyleProperty.Right); set => SetLength(StyleProperty.Right, value); }
    public Length? bottom { get => GetLength(StyleProperty.Bottom); set => SetLength(StyleProperty.Bottom, value); }
    public float? flexGrow { get => GetNumber(StyleProperty.FlexGrow); set => SetNumber(StyleProperty.FlexGrow, value); }

    /// <summary>Parses "name: value; ..." (a document's style attribute); bad values are reported and skipped.</summary>
    internal void ApplyText(string text, string file, int line, UiLog log)
    {
        var warnings = new List<string>();
        var declarations = new List<StyleDeclaration>();
        var custom = new List<CustomPropertyDeclaration>();
        // The parser fills all three lists; its warnings and the ones added below are logged
        // together at the end.
        StyleSheetParser.ParseDeclarations(text, file, line, warnings, declarations, custom);
        foreach (var d in declarations)
        {
            // A raw value marks a declaration that still contains var(); it has no final value to
            // set, so it is skipped with a warning.
            if (d.rawValue != null) { warnings.Add(StyleSheetParser.Where(file, line) + "var() is not supported in inline styles"); continue; }
            // Declarations are applied in list order, so the last one for a property stays. Values
            // set earlier for properties the text does not mention are left alone.
            Set(d.property, d.value);
        }
        foreach (var c in custom) warnings.Add(StyleSheetParser.Where(file, c.line) + "custom property '" + c.name + "' is not supported in inline styles");
        foreach (string w in warnings) log.Warning(w);
    }
}
