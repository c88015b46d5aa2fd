/*
 * Answers what an element looks like at this moment by reading the element's live state on each
 * call, so one instance stays current across restyles and layout. Style values come from the
 * element's _current style, which StyleResolver overwrites at each transition step, while size and
 * place come from its layout rectangle. Custom properties take another path: TryGetRaw finds the
 * text by name and each TryGetValue overload parses it afresh into the requested type.
 */
using System.Globalization;
using System.Numerics;

namespace Engine.Ui;

/// <summary>Read-only view of one element's shown style and custom properties.</summary>
internal sealed class ResolvedStyle(VisualElement element) : IResolvedStyle, ICustomStyle
{
    /// <summary>
    /// Read through the element each time, so a half-run opacity transition from 0 to 1 shows its
    /// intermediate value, not the target.
    /// </summary>
    private ComputedStyle s => element._current;

    public float opacity => s.opacity;
    public Vector2 scale => s.scale;
    public float rotate => s.rotate;

    public Vector2 translate
    {
        get
        {
            // Percentages need the laid-out size: 50% on an element 200 wide gives 100. A length
            // without a value, such as auto or none, counts as 0, so no NaN gets out.
            var t = s[StyleProperty.Translate];
            return new Vector2(t.length.ResolveOr(element._layoutRect.width, 0), t.length2.ResolveOr(element._layoutRect.height, 0));
        }
    }

    public Color color => s.color;
    public Color backgroundColor => s.backgroundColor;
    public string? backgroundImage => s.backgroundImage;
    public Color backgroundImageTint => s.backgroundImageTint;
    public Color borderLeftColor => s.ColorOf(StyleProperty.BorderLeftColor);
    public Color borderTopColor => s.ColorOf(StyleProperty.BorderTopColor);
    public Color borderRightColor => s.ColorOf(StyleProperty.BorderRightColor);
    public Color borderBottomColor => s.ColorOf(StyleProperty.BorderBottomColor);
    public float borderLeftWidth => s.Number(StyleProperty.BorderLeftWidth);
    public float borderTopWidth => s.Number(StyleProperty.BorderTopWidth);
    public float borderRightWidth => s.Number(StyleProperty.BorderRightWidth);
    public float borderBottomWidth => s.Number(StyleProperty.BorderBottomWidth);
    public string? font => s.font;
    public float fontSize => s.fontSize;
    public TextAnchor textAlign => s.textAlign;
    public DisplayStyle display => s.display;
    public Visibility visibility => s.visibility;
    public FlexDirection flexDirection => s.flexDirection;
    public float flexGrow => s.flexGrow;
    public float flexShrink => s.flexShrink;
    /// <summary>
    /// The laid-out result, which can differ from the width a rule asked for.
    /// </summary>
    public float width => element._layoutRect.width;
    public float height => element._layoutRect.height;
    public float left => element._layoutRect.x;
    public float top => element._layoutRect.y;

    private bool TryGetRaw(string name, out string raw)
    {
        raw = "";
        // Null when neither the element's rules nor its ancestors supply custom properties. The
        // dictionary may be the parent's own, shared by reference, so it must only be read here.
        var props = element._customProperties;
        if (props == null || !props.TryGetValue(name, out string? value)) return false;
        raw = value;
        return true;
    }

    public bool TryGetValue(CustomStyleProperty<float> property, out float value)
    {
        value = 0;
        if (!TryGetRaw(property.name, out string raw)) return false;
        // Only a px suffix is dropped: "12.5px" gives 12.5, while "50%" fails to parse and returns
        // false with 0.
        var number = raw.EndsWith("px", StringComparison.Ordinal) ? raw.AsSpan(0, raw.Length - 2) : raw.AsSpan();
        return float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    public bool TryGetValue(CustomStyleProperty<int> property, out int value)
    {
        value = 0;
        // No suffix is dropped here, so "12" parses but "12px" and "1.5" give false.
        return TryGetRaw(property.name, out string raw) && int.TryParse(raw, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    public bool TryGetValue(CustomStyleProperty<bool> property, out bool value)
    {
        value = false;
        // Accepts true and false in any letter case; "1" is rejected.
        return TryGetRaw(property.name, out string raw) && bool.TryParse(raw, out value);
    }

    public bool TryGetValue(CustomStyleProperty<Color> property, out Color value)
    {
        value = default;
        return TryGetRaw(property.name, out string raw) && StyleValueParser.TryParseColor(raw, out value);
    }

    public bool TryGetValue(CustomStyleProperty<string> property, out string value)
    {
        if (!TryGetRaw(property.name, out string raw)) { value = ""; return false; }
        value = StyleValueParser.Unquote(raw);
        return true;
    }
}
