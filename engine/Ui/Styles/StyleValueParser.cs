/*
 * Turns the value text of one property into a StyleValue, and one shorthand into several pairs of
 * property and value. TryParse picks the grammar by property and hands the text to small readers
 * for keywords, lengths, angles, colours, resources and comma lists; TryExpandShorthand picks by
 * name and appends the long forms to the caller's list. FourSides and Border call back into
 * TryParse, so a shorthand takes the same widths as its long forms. Split cuts values with several
 * pieces and respects quotes and parentheses. The shared state is two lookup tables, filled at
 * class initialisation and only read afterwards. Bad text is reported through an error message.
 */
using System.Globalization;
using System.Numerics;

namespace Engine.Ui;

/// <summary>Turns the text of a declaration into a typed value, and expands shorthands into their long forms.</summary>
internal static class StyleValueParser
{
    /// <summary>
    /// On true, error is null; on false, it holds the reason, worded to follow "bad value ...: " in
    /// a warning. Keywords and units must match in case, while colour names need not. Shorthand
    /// names have no case here and go through TryExpandShorthand.
    /// </summary>
    public static bool TryParse(StyleProperty p, string raw, out StyleValue v, out string? error)
    {
        v = default;
        error = null;
        string text = raw.Trim();
        if (text.Length == 0) { error = "empty value"; return false; }
        switch (p)
        {
            // The stored value is the position in the name list, so "flex" is 0 and "none" is 1.
            // Reordering a list changes what every reader of the keyword sees.
            case StyleProperty.Display: return Keyword(text, out v, out error, "flex", "none");
            case StyleProperty.Visibility: return Keyword(text, out v, out error, "visible", "hidden");
            case StyleProperty.Overflow:
                // "scroll" is accepted as another spelling of "hidden" and cannot be told from it
                // afterwards.
                if (text == "scroll") text = "hidden";
                return Keyword(text, out v, out error, "visible", "hidden");
            case StyleProperty.Position: return Keyword(text, out v, out error, "relative", "absolute");
            case StyleProperty.FlexDirection: return Keyword(text, out v, out error, "column", "column-reverse", "row", "row-reverse");
            case StyleProperty.FlexWrap: return Keyword(text, out v, out error, "nowrap", "wrap", "wrap-reverse");
            case StyleProperty.JustifyContent:
                return Keyword(text, out v, out error, "flex-start", "center", "flex-end", "space-between", "space-around", "space-evenly");
            // The three properties share one list, so an index means the same in each: "center" is
            // 2 here, but 1 for justify-content.
            case StyleProperty.AlignItems:
            case StyleProperty.AlignSelf:
            case StyleProperty.AlignContent:
                return Keyword(text, out v, out error, "auto", "flex-start", "center", "flex-end", "stretch", "space-between", "space-around");
            case StyleProperty.TextAlign:
                // The short names are cast from TextAnchor and the long ones stored by list
                // position, both in the same field, so the list below has to follow TextAnchor's
                // numbering.
                switch (text)
                {
                    case "left": v = StyleValue.Keyword((int)TextAnchor.UpperLeft); return true;
                    case "center": v = StyleValue.Keyword((int)TextAnchor.UpperCenter); return true;
                    case "right": v = StyleValue.Keyword((int)TextAnchor.UpperRight); return true;
                }
                return Keyword(text, out v, out error, "upper-left", "upper-center", "upper-right", "middle-left", "middle-center",
                    "middle-right", "lower-left", "lower-center", "lower-right");
            case StyleProperty.WhiteSpace: return Keyword(text, out v, out error, "nowrap", "normal");
            // "auto" is accepted for these and "none" is not; for the maximum sizes below it is
            // the other way round.
            case StyleProperty.Left:
            case StyleProperty.Top:
            case StyleProperty.Right:
            case StyleProperty.Bottom:
            case StyleProperty.Width:
            case StyleProperty.Height:
            case StyleProperty.MinWidth:
            case StyleProperty.MinHeight:
            case StyleProperty.FlexBasis:
                return LengthValue(text, true, false, out v, out error);
            case StyleProperty.MaxWidth:
            case StyleProperty.MaxHeight:
                return LengthValue(text, false, true, out v, out error);
            // Neither "auto" nor "none" is accepted here, but percentages and negative numbers
            // pass.
            case StyleProperty.MarginLeft:
            case StyleProperty.MarginTop:
            case StyleProperty.MarginRight:
            case StyleProperty.MarginBottom:
            case StyleProperty.PaddingLeft:
            case StyleProperty.PaddingTop:
            case StyleProperty.PaddingRight:
            case StyleProperty.PaddingBottom:
            case StyleProperty.BorderTopLeftRadius:
            case StyleProperty.BorderTopRightRadius:
            case StyleProperty.BorderBottomRightRadius:
            case StyleProperty.BorderBottomLeftRadius:
                return LengthValue(text, false, false, out v, out error);
            // These are stored as plain numbers without a unit, so a percentage has to be refused:
            // "12px" and "12" both give 12, while "50%" and "-1px" fail.
            case StyleProperty.FontSize:
            case StyleProperty.BorderLeftWidth:
            case StyleProperty.BorderTopWidth:
            case StyleProperty.BorderRightWidth:
            case StyleProperty.BorderBottomWidth:
            {
                if (!TryLength(text, false, false, out var px, out error)) return false;
                if (px.unit != LengthUnit.Pixel || px.value < 0) { error = "expected pixels"; return false; }
                v = StyleValue.Number(px.value);
                return true;
            }
            case StyleProperty.FlexGrow:
            case StyleProperty.FlexShrink:
                if (!TryNumber(text, out float factor) || factor < 0) { error = "expected a number of zero or more"; return false; }
                v = StyleValue.Number(factor);
                return true;
            case StyleProperty.Opacity:
            {
                // Both spellings end as a fraction: "50%" and "0.5" store 0.5. The range is not
                // limited here, so "150%" stores 1.5.
                if (text.EndsWith('%') && TryNumber(text[..^1], out float percent)) { v = StyleValue.Number(percent / 100f); return true; }
                if (!TryNumber(text, out float opacity)) { error = "expected a number"; return false; }
                v = StyleValue.Number(opacity);
                return true;
            }
            case StyleProperty.Rotate:
            {
                // The stored number is in degrees, whatever unit the text used.
                if (!TryAngle(text, out float degrees, out error)) return false;
                v = StyleValue.Number(degrees);
                return true;
            }
            case StyleProperty.BorderLeftColor:
            case StyleProperty.BorderTopColor:
            case StyleProperty.BorderRightColor:
            case StyleProperty.BorderBottomColor:
            case StyleProperty.BackgroundColor:
            case StyleProperty.BackgroundImageTint:
            case StyleProperty.Color:
            {
                if (!TryParseColor(text, out var color)) { error = "expected a colour"; return false; }
                v = StyleValue.OfColor(color);
                return true;
            }
            case StyleProperty.BackgroundImage:
            case StyleProperty.Font:
            {
                // "none" succeeds with the default value, whose reference is null; that is how it
                // differs from a named resource.
                if (text == "none") return true;
                if (!TryResource(text, out string? name, out error)) return false;
                v = StyleValue.Ref(name);
                return true;
            }
            case StyleProperty.Scale:
            {
                if (!TryScale(text, out var scale, out error)) return false;
                v = StyleValue.Vector(scale);
                return true;
            }
            case StyleProperty.Translate:
            {
                if (!TryTranslate(text, out var x, out var y, out error)) return false;
                v = StyleValue.Pair(x, y);
                return true;
            }
            // The transition properties store whole arrays in reference. StyleValue compares these
            // by identity, so two separately parsed lists with equal contents count as different
            // values.
            case StyleProperty.TransitionProperty:
            {
                if (!TryPropertyList(text, out var list, out error)) return false;
                v = StyleValue.Ref(list);
                return true;
            }
            case StyleProperty.TransitionDuration:
            case StyleProperty.TransitionDelay:
            {
                if (!TryTimeList(text, out var times, out error)) return false;
                v = StyleValue.Ref(times);
                return true;
            }
            case StyleProperty.TransitionTimingFunction:
            {
                if (!TryEasingList(text, out var easings, out error)) return false;
                v = StyleValue.Ref(easings);
                return true;
            }
            default:
                error = "not settable";
                return false;
        }
    }

    private static bool LengthValue(string text, bool allowAuto, bool allowNone, out StyleValue v, out string? error)
    {
        v = default;
        if (!TryLength(text, allowAuto, allowNone, out var length, out error)) return false;
        v = StyleValue.OfLength(length);
        return true;
    }

    /// <summary>Expands a shorthand ("margin", "border", "flex", "transition", ...); false when the name is no shorthand.</summary>
    public static bool TryExpandShorthand(string name, string raw, List<(StyleProperty, StyleValue)> output, out string? error)
    {
        // The return value only tells whether the name is a shorthand. A bad value also returns
        // true, with error set, so a caller has to test error before it uses the output.
        error = null;
        string text = raw.Trim();
        switch (name)
        {
            // The sides are passed clockwise from the top, the order in which the values are
            // written; border-radius does the same with corners, starting at the top left.
            case "margin": return FourSides(text, StyleProperty.MarginTop, StyleProperty.MarginRight, StyleProperty.MarginBottom, StyleProperty.MarginLeft, output, out error);
            case "padding": return FourSides(text, StyleProperty.PaddingTop, StyleProperty.PaddingRight, StyleProperty.PaddingBottom, StyleProperty.PaddingLeft, output, out error);
            case "border-width": return FourSides(text, StyleProperty.BorderTopWidth, StyleProperty.BorderRightWidth, StyleProperty.BorderBottomWidth, StyleProperty.BorderLeftWidth, output, out error);
            case "border-color": return FourSides(text, StyleProperty.BorderTopColor, StyleProperty.BorderRightColor, StyleProperty.BorderBottomColor, StyleProperty.BorderLeftColor, output, out error);
            case "border-radius": return FourSides(text, StyleProperty.BorderTopLeftRadius, StyleProperty.BorderTopRightRadius, StyleProperty.BorderBottomRightRadius, StyleProperty.BorderBottomLeftRadius, output, out error);
            case "border": return Border(text, output, out error);
            case "flex": return Flex(text, output, out error);
            case "transition": return Transition(text, output, out error);
            default: return false;
        }
    }

    /// <summary>
    /// Keep these names equal to the cases of TryExpandShorthand. A name missing here would be
    /// looked up as an ordinary property, and one missing there would expand to nothing without an
    /// error.
    /// </summary>
    public static bool IsShorthand(string name) =>
        name is "margin" or "padding" or "border-width" or "border-color" or "border-radius" or "border" or "flex" or "transition";

    /// <summary>
    /// Output is written only after each value has parsed, so a failure leaves the list as it was.
    /// The true on failure means "this was a shorthand", as in TryExpandShorthand.
    /// </summary>
    private static bool FourSides(string text, StyleProperty top, StyleProperty right, StyleProperty bottom, StyleProperty left,
        List<(StyleProperty, StyleValue)> output, out string? error)
    {
        error = null;
        var parts = SplitTokens(text);
        if (parts.Count is < 1 or > 4) { error = "expected one to four values"; return true; }
        var values = new StyleValue[parts.Count];
        // Each piece is parsed as the top property, which works because the four properties of a
        // family accept the same grammar.
        for (int i = 0; i < parts.Count; i++)
            if (!TryParse(top, parts[i], out values[i], out error)) return true;
        // A missing side copies its opposite, and a missing right side copies the top. "4px 8px"
        // gives top 4, right 8, bottom 4, left 8; "1px 2px 3px" gives left 2.
        StyleValue t = values[0];
        StyleValue r = parts.Count > 1 ? values[1] : t;
        StyleValue b = parts.Count > 2 ? values[2] : t;
        StyleValue l = parts.Count > 3 ? values[3] : r;
        output.Add((top, t));
        output.Add((right, r));
        output.Add((bottom, b));
        output.Add((left, l));
        return true;
    }

    /// <summary>
    /// Width, colour and line style may come in any order. "2px solid red" sets four widths of 2
    /// and four red colours, eight entries in all.
    /// </summary>
    private static bool Border(string text, List<(StyleProperty, StyleValue)> output, out string? error)
    {
        error = null;
        StyleValue width = default, color = default;
        bool hasWidth = false, hasColor = false;
        foreach (string part in SplitTokens(text))
        {
            // Testing the flag first does two things: a second width is reported as unexpected,
            // and the out argument cannot overwrite the width already found.
            if (!hasWidth && TryParse(StyleProperty.BorderTopWidth, part, out width, out _)) { hasWidth = true; continue; }
            if (!hasColor && TryParseColor(part, out var c)) { color = StyleValue.OfColor(c); hasColor = true; continue; }
            // The line style is accepted but not stored, since there is no property for it here.
            if (part is "solid" or "none") continue;
            error = "unexpected '" + part + "'";
            return true;
        }
        // Only what was written is output, so a border with just a colour leaves the widths to
        // other rules. The loops need the four members of each family to be adjacent in
        // StyleProperty, Left first and Bottom last.
        if (hasWidth)
            for (var p = StyleProperty.BorderLeftWidth; p <= StyleProperty.BorderBottomWidth; p++) output.Add((p, width));
        if (hasColor)
            for (var p = StyleProperty.BorderLeftColor; p <= StyleProperty.BorderBottomColor; p++) output.Add((p, color));
        return true;
    }

    /// <summary>
    /// Reads grow, then an optional shrink, then an optional basis. "2" gives 2, 1 and 0%; "1 30px"
    /// gives 1, 1 and 30px, because "30px" is no plain number and so is left for the basis.
    /// </summary>
    private static bool Flex(string text, List<(StyleProperty, StyleValue)> output, out string? error)
    {
        error = null;
        float grow, shrink;
        Length basis;
        switch (text)
        {
            case "none": grow = 0; shrink = 0; basis = Length.Auto; break;
            case "auto": grow = 1; shrink = 1; basis = Length.Auto; break;
            default:
            {
                var parts = SplitTokens(text);
                shrink = 1;
                basis = Length.Percent(0);
                int i = 0;
                if (i < parts.Count && TryNumber(parts[i], out grow)) i++;
                else { error = "expected the grow factor first"; return true; }
                // A bare second number is taken as shrink, so a basis without a unit can only
                // stand in third place: "1 0 30" gives a basis of 30 pixels.
                if (i < parts.Count && TryNumber(parts[i], out float s)) { shrink = s; i++; }
                if (i < parts.Count)
                {
                    if (!TryLength(parts[i], true, false, out basis, out error)) return true;
                    i++;
                }
                // A piece that no step has consumed means there were too many.
                if (i != parts.Count) { error = "too many values"; return true; }
                break;
            }
        }
        output.Add((StyleProperty.FlexGrow, StyleValue.Number(grow)));
        output.Add((StyleProperty.FlexShrink, StyleValue.Number(shrink)));
        output.Add((StyleProperty.FlexBasis, StyleValue.OfLength(basis)));
        return true;
    }

    /// <summary>
    /// Fills four parallel arrays with one slot per comma item. "margin 0.2s 1s, 300ms" gives
    /// properties MarginLeft and All, durations 0.2 and 0.3, delays 1 and 0, and Ease for both.
    /// </summary>
    private static bool Transition(string text, List<(StyleProperty, StyleValue)> output, out string? error)
    {
        error = null;
        var items = SplitCommas(text);
        var properties = new StyleProperty[items.Count];
        var durations = new float[items.Count];
        var delays = new float[items.Count];
        var easings = new EasingMode[items.Count];
        for (int i = 0; i < items.Count; i++)
        {
            // An item may leave out any part: the property then covers all, the easing is Ease,
            // and the times keep the zero of a new array.
            properties[i] = StyleProperty.All;
            easings[i] = EasingMode.Ease;
            int times = 0;
            foreach (string part in SplitTokens(items[i]))
            {
                if (TryTime(part, out float t))
                {
                    // Times are told apart by order alone: the first is the duration, the second
                    // the delay, and a third is an error.
                    if (times == 0) durations[i] = t; else if (times == 1) delays[i] = t; else { error = "too many times in '" + items[i] + "'"; return true; }
                    times++;
                }
                else if (TryEasing(part, out var easing)) easings[i] = easing;
                else if (TryPropertyName(part, out var property)) properties[i] = property;
                else { error = "unexpected '" + part + "'"; return true; }
            }
        }
        output.Add((StyleProperty.TransitionProperty, StyleValue.Ref(properties)));
        output.Add((StyleProperty.TransitionDuration, StyleValue.Ref(durations)));
        output.Add((StyleProperty.TransitionDelay, StyleValue.Ref(delays)));
        output.Add((StyleProperty.TransitionTimingFunction, StyleValue.Ref(easings)));
        return true;
    }

    /// <summary>
    /// The comparison is exact, so "Flex" does not match "flex". On failure the message lists the
    /// accepted names.
    /// </summary>
    private static bool Keyword(string text, out StyleValue v, out string? error, params string[] names)
    {
        v = default;
        error = null;
        int index = Array.IndexOf(names, text);
        if (index < 0) { error = "expected one of " + string.Join(", ", names); return false; }
        v = StyleValue.Keyword(index);
        return true;
    }

    /// <summary>
    /// Invariant culture keeps the point as decimal separator on every machine. Signs and exponents
    /// are allowed, so "1e2" is 100, while "NaN" and "Infinity" fail the finite test.
    /// </summary>
    public static bool TryNumber(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>
    /// The flags say which keyword the property can take; a refused one gets its own message
    /// instead of the general one. The range is not checked, so callers that need zero or more test
    /// it themselves.
    /// </summary>
    public static bool TryLength(string text, bool allowAuto, bool allowNone, out Length length, out string? error)
    {
        error = null;
        length = default;
        if (text == "auto")
        {
            if (allowAuto) { length = Length.Auto; return true; }
            error = "auto is not allowed here";
            return false;
        }
        if (text == "none")
        {
            if (allowNone) { length = Length.None; return true; }
            error = "none is not allowed here";
            return false;
        }
        // A percentage keeps its written number: "50%" is 50, not 0.5 as for opacity.
        if (text.EndsWith('%') && TryNumber(text[..^1], out float percent)) { length = Length.Percent(percent); return true; }
        // The unit is optional, so "10" and "10px" are the same length.
        string number = text.EndsWith("px", StringComparison.Ordinal) ? text[..^2] : text;
        if (TryNumber(number, out float px)) { length = Length.Px(px); return true; }
        error = "expected a length in px or %";
        return false;
    }

    private static bool TryAngle(string text, out float degrees, out string? error)
    {
        error = null;
        degrees = 0;
        if (text == "none") return true;
        (string suffix, float factor)[] units = [("deg", 1f), ("grad", 0.9f), ("rad", 180f / MathF.PI), ("turn", 360f)];
        // A suffix counts only with a number before it: "100grad" also ends in "rad", but "100g"
        // is no number. Its result is 90 degrees, and "0.5turn" is 180.
        foreach (var (suffix, factor) in units)
            if (text.EndsWith(suffix, StringComparison.Ordinal) && TryNumber(text[..^suffix.Length], out float n))
            {
                degrees = n * factor;
                return true;
            }
        // An angle without a unit is taken as degrees.
        if (TryNumber(text, out degrees)) return true;
        error = "expected an angle";
        return false;
    }

    /// <summary>
    /// "none" is a scale of one. A single number serves both axes, so "2" gives (2, 2) and "2 3"
    /// gives (2, 3). A third piece is allowed but not read.
    /// </summary>
    private static bool TryScale(string text, out Vector2 scale, out string? error)
    {
        error = null;
        scale = Vector2.One;
        if (text == "none") return true;
        var parts = SplitTokens(text);
        if (parts.Count is 1 or 2 or 3 && TryNumber(parts[0], out float x))
        {
            float y = x;
            // With one piece the test stops early and y keeps the value of x; otherwise TryNumber
            // replaces it.
            if (parts.Count < 2 || TryNumber(parts[1], out y))
            {
                scale = new Vector2(x, y);
                return true;
            }
        }
        error = "expected one or two numbers";
        return false;
    }

    /// <summary>
    /// "none" is no movement, and a missing second length leaves y at zero rather than copying x,
    /// unlike scale. A third piece is allowed but not read.
    /// </summary>
    private static bool TryTranslate(string text, out Length x, out Length y, out string? error)
    {
        x = y = Length.Zero;
        error = null;
        if (text == "none") return true;
        var parts = SplitTokens(text);
        if (parts.Count is < 1 or > 3) { error = "expected one or two lengths"; return false; }
        if (!TryLength(parts[0], false, false, out x, out error)) return false;
        if (parts.Count > 1 && !TryLength(parts[1], false, false, out y, out error)) return false;
        return true;
    }

    private static bool TryPropertyList(string text, out StyleProperty[]? list, out string? error)
    {
        error = null;
        list = null;
        // "none" gives an empty list rather than null, so null is left to mean failure.
        if (text == "none") { list = []; return true; }
        var items = SplitCommas(text);
        var result = new StyleProperty[items.Count];
        for (int i = 0; i < items.Count; i++)
            if (!TryPropertyName(items[i], out result[i])) { error = "unknown property '" + items[i] + "'"; return false; }
        list = result;
        return true;
    }

    private static bool TryPropertyName(string name, out StyleProperty property)
    {
        // a shorthand in transition-property stands for the family it sets
        switch (name)
        {
            case "margin": property = StyleProperty.MarginLeft; return true;
            case "padding": property = StyleProperty.PaddingLeft; return true;
            case "border-color": property = StyleProperty.BorderLeftColor; return true;
            case "border-width": property = StyleProperty.BorderLeftWidth; return true;
        }
        // All has to be let through separately; other names must be animatable, so a known
        // property that is not is reported like an unknown one.
        return StylePropertyInfo.TryGetProperty(name, out property) && (property == StyleProperty.All || StylePropertyInfo.IsAnimatable(property));
    }

    /// <summary>
    /// "200ms, 1s" gives 0.2 and 1. The number of entries is not compared with the list of
    /// properties, as each is parsed on its own.
    /// </summary>
    private static bool TryTimeList(string text, out float[]? list, out string? error)
    {
        error = null;
        var items = SplitCommas(text);
        list = new float[items.Count];
        for (int i = 0; i < items.Count; i++)
            if (!TryTime(items[i], out list[i])) { error = "expected a time in s or ms"; list = null; return false; }
        return true;
    }

    /// <summary>
    /// The result is in seconds, and a unit is required, so a bare "0" fails. A negative time
    /// returns false with seconds already set, so the value counts only when the result is true.
    /// </summary>
    private static bool TryTime(string text, out float seconds)
    {
        seconds = 0;
        if (text.EndsWith("ms", StringComparison.Ordinal) && TryNumber(text[..^2], out float ms)) { seconds = ms / 1000f; return ms >= 0; }
        if (text.EndsWith('s') && TryNumber(text[..^1], out seconds)) return seconds >= 0;
        return false;
    }

    private static bool TryEasingList(string text, out EasingMode[]? list, out string? error)
    {
        error = null;
        var items = SplitCommas(text);
        list = new EasingMode[items.Count];
        for (int i = 0; i < items.Count; i++)
            if (!TryEasing(items[i], out list[i])) { error = "unknown timing function '" + items[i] + "'"; list = null; return false; }
        return true;
    }

    /// <summary>
    /// The names come from the enum itself, so a new EasingMode member can be used in sheets
    /// without a change here, and renaming one changes what sheets must write.
    /// </summary>
    private static readonly Dictionary<string, EasingMode> _easings = BuildEasings();

    private static Dictionary<string, EasingMode> BuildEasings()
    {
        var result = new Dictionary<string, EasingMode>(StringComparer.Ordinal);
        foreach (var mode in Enum.GetValues<EasingMode>()) result[KebabCase(mode.ToString())] = mode;
        return result;
    }

    private static string KebabCase(string name)
    {
        var builder = new System.Text.StringBuilder();
        foreach (char c in name)
        {
            // The length test keeps a dash from appearing before the first letter: "EaseInOut"
            // becomes "ease-in-out".
            if (char.IsUpper(c) && builder.Length > 0) builder.Append('-');
            builder.Append(char.ToLowerInvariant(c));
        }
        return builder.ToString();
    }

    private static bool TryEasing(string text, out EasingMode easing) => _easings.TryGetValue(text, out easing);

    /// <summary>
    /// Accepts url(...), resource(...) or a bare name, each with or without quotes, and returns
    /// only the name inside. Whether such a resource exists is not checked.
    /// </summary>
    private static bool TryResource(string text, out string? name, out string? error)
    {
        error = null;
        name = null;
        foreach (string function in (ReadOnlySpan<string>)["url(", "resource("])
        {
            if (text.StartsWith(function, StringComparison.Ordinal))
            {
                // Once a function prefix is seen the text has to end in ')'; otherwise "url(a"
                // would pass as a bare name.
                if (!text.EndsWith(')')) { error = "missing ')'"; return false; }
                name = Unquote(text[function.Length..^1].Trim());
                return name.Length > 0 || Fail("empty resource name", out error);
            }
        }
        name = Unquote(text);
        return name.Length > 0 || Fail("empty resource name", out error);
    }

    /// <summary>
    /// Returns false so that a condition and its error message fit in one expression; error is
    /// touched only when the condition fails.
    /// </summary>
    private static bool Fail(string message, out string? error)
    {
        error = message;
        return false;
    }

    /// <summary>
    /// The quotes must be the same kind at both ends, and the length test keeps a single quote
    /// character from serving as both. Escapes are not handled.
    /// </summary>
    public static string Unquote(string text) =>
        text.Length >= 2 && (text[0] == '"' || text[0] == '\'') && text[^1] == text[0] ? text[1..^1] : text;

    /// <summary>
    /// Names match in any case. "lime" is the one that maps to Color.Green; "green" is the darker
    /// (0, 128, 0).
    /// </summary>
    private static readonly Dictionary<string, Color> _namedColors = new(StringComparer.OrdinalIgnoreCase)
    {
        ["transparent"] = Color.Clear,
        ["clear"] = Color.Clear,
        ["white"] = Color.White,
        ["black"] = Color.Black,
        ["red"] = Color.Red,
        ["green"] = Color.FromBytes(0, 128, 0),
        ["lime"] = Color.Green,
        ["blue"] = Color.Blue,
        ["yellow"] = Color.FromBytes(255, 255, 0),
        ["cyan"] = Color.FromBytes(0, 255, 255),
        ["magenta"] = Color.FromBytes(255, 0, 255),
        ["orange"] = Color.FromBytes(255, 165, 0),
        ["gray"] = Color.FromBytes(128, 128, 128),
        ["grey"] = Color.FromBytes(128, 128, 128),
    };

    /// <summary>"#rgb[a]", "#rrggbb[aa]", "rgb(r, g, b)", "rgba(r, g, b, a)" (channels 0-255, alpha 0-1) or a colour name.</summary>
    public static bool TryParseColor(string text, out Color color)
    {
        text = text.Trim();
        // Text with '#' is decided by the hex parser alone; if that fails, no other form is tried.
        if (text.StartsWith('#')) return Color.TryParseHex(text, out color);
        if (_namedColors.TryGetValue(text, out color)) return true;
        bool rgba = text.StartsWith("rgba(", StringComparison.Ordinal);
        if ((rgba || text.StartsWith("rgb(", StringComparison.Ordinal)) && text.EndsWith(')'))
        {
            // The start index skips "rgba(" or "rgb(". The count must fit the name, so "rgb" with
            // an alpha and "rgba" without one both fail.
            string[] parts = text[(rgba ? 5 : 4)..^1].Split(',', StringSplitOptions.TrimEntries);
            if (parts.Length == (rgba ? 4 : 3)
                && TryNumber(parts[0], out float r) && TryNumber(parts[1], out float g) && TryNumber(parts[2], out float b))
            {
                float a = 1f;
                if (!rgba || TryNumber(parts[3], out a))
                {
                    // Channels are divided by 255 and alpha is used as written: "rgba(255, 0, 51,
                    // 0.5)" gives 1, 0, 0.2 and 0.5. The range is not checked here.
                    color = new Color(r / 255f, g / 255f, b / 255f, a);
                    return true;
                }
            }
        }
        color = default;
        return false;
    }

    /// <summary>Splits at white space that is not inside parentheses or quotes.</summary>
    public static List<string> SplitTokens(string text) => Split(text, c => char.IsWhiteSpace(c));

    /// <summary>
    /// The pieces come back trimmed, and an empty one is left out, so "a, , b" gives two.
    /// </summary>
    public static List<string> SplitCommas(string text) => Split(text, c => c == ',');

    /// <summary>
    /// Quotes stay on the pieces, for Unquote to remove later. "rgb(1, 2, 3) 2px" split at white
    /// space gives "rgb(1, 2, 3)" and "2px".
    /// </summary>
    private static List<string> Split(string text, Func<char, bool> isSeparator)
    {
        var result = new List<string>();
        int depth = 0, start = 0;
        char quote = '\0';
        for (int i = 0; i <= text.Length; i++)
        {
            char c = i < text.Length ? text[i] : ' ';
            if (quote != '\0') { if (c == quote) quote = '\0'; continue; }
            if (c is '"' or '\'') quote = c;
            else if (c == '(') depth++;
            else if (c == ')') depth--;
            else if (depth == 0 && (i == text.Length || isSeparator(c)))
            {
                string part = text[start..i].Trim();
                if (part.Length > 0) result.Add(part);
                start = i + 1;
            }
        }
        return result;
    }
}
