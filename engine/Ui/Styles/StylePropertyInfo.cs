/*
 * Holds the fixed facts about style properties that the rest of the styling code asks for.
 * TryGetProperty turns a sheet's property name into its enum value, and three predicates classify
 * that value for StyleResolver. When a target value changes, IsInherited decides whether the
 * children must compute again, AffectsLayout whether layout is marked as changed, and IsAnimatable
 * whether a transition may start at all. The predicates compare against ranges of the enum, so a
 * property inserted between two range ends joins that range without any edit here, and moving one
 * can silently change its class.
 */
namespace Engine.Ui;

/// <summary>Names, value kinds, inheritance and layout impact of the style properties.</summary>
internal static class StylePropertyInfo
{
    /// <summary>
    /// All is declared last, so its number equals the number of real properties before it: Display
    /// is 0, TransitionTimingFunction is 58 and Count is 59. A new property therefore belongs
    /// before All, which keeps Count right by itself and leaves All outside the range of real
    /// properties.
    /// </summary>
    public const int Count = (int)StyleProperty.All;

    /// <summary>
    /// Keys are compared ordinally, so "Color" does not find "color". Two properties have a second
    /// spelling: font-family leads to Font and -text-align to TextAlign, and both spellings set the
    /// same value. Shorthands such as "margin" have no entry, because one name here maps to exactly
    /// one property. A property added to the enum cannot be found by name until it gets an entry
    /// here.
    /// </summary>
    private static readonly Dictionary<string, StyleProperty> _byName = new(StringComparer.Ordinal)
    {
        ["display"] = StyleProperty.Display,
        ["visibility"] = StyleProperty.Visibility,
        ["overflow"] = StyleProperty.Overflow,
        ["position"] = StyleProperty.Position,
        ["left"] = StyleProperty.Left,
        ["top"] = StyleProperty.Top,
        ["right"] = StyleProperty.Right,
        ["bottom"] = StyleProperty.Bottom,
        ["width"] = StyleProperty.Width,
        ["height"] = StyleProperty.Height,
        ["min-width"] = StyleProperty.MinWidth,
        ["min-height"] = StyleProperty.MinHeight,
        ["max-width"] = StyleProperty.MaxWidth,
        ["max-height"] = StyleProperty.MaxHeight,
        ["margin-left"] = StyleProperty.MarginLeft,
        ["margin-top"] = StyleProperty.MarginTop,
        ["margin-right"] = StyleProperty.MarginRight,
        ["margin-bottom"] = StyleProperty.MarginBottom,
        ["padding-left"] = StyleProperty.PaddingLeft,
        ["padding-top"] = StyleProperty.PaddingTop,
        ["padding-right"] = StyleProperty.PaddingRight,
        ["padding-bottom"] = StyleProperty.PaddingBottom,
        ["border-left-width"] = StyleProperty.BorderLeftWidth,
        ["border-top-width"] = StyleProperty.BorderTopWidth,
        ["border-right-width"] = StyleProperty.BorderRightWidth,
        ["border-bottom-width"] = StyleProperty.BorderBottomWidth,
        ["border-left-color"] = StyleProperty.BorderLeftColor,
        ["border-top-color"] = StyleProperty.BorderTopColor,
        ["border-right-color"] = StyleProperty.BorderRightColor,
        ["border-bottom-color"] = StyleProperty.BorderBottomColor,
        ["border-top-left-radius"] = StyleProperty.BorderTopLeftRadius,
        ["border-top-right-radius"] = StyleProperty.BorderTopRightRadius,
        ["border-bottom-right-radius"] = StyleProperty.BorderBottomRightRadius,
        ["border-bottom-left-radius"] = StyleProperty.BorderBottomLeftRadius,
        ["flex-direction"] = StyleProperty.FlexDirection,
        ["flex-wrap"] = StyleProperty.FlexWrap,
        ["flex-grow"] = StyleProperty.FlexGrow,
        ["flex-shrink"] = StyleProperty.FlexShrink,
        ["flex-basis"] = StyleProperty.FlexBasis,
        ["justify-content"] = StyleProperty.JustifyContent,
        ["align-items"] = StyleProperty.AlignItems,
        ["align-self"] = StyleProperty.AlignSelf,
        ["align-content"] = StyleProperty.AlignContent,
        ["background-color"] = StyleProperty.BackgroundColor,
        ["background-image"] = StyleProperty.BackgroundImage,
        ["background-image-tint"] = StyleProperty.BackgroundImageTint,
        ["color"] = StyleProperty.Color,
        ["font"] = StyleProperty.Font,
        ["font-family"] = StyleProperty.Font,
        ["font-size"] = StyleProperty.FontSize,
        ["text-align"] = StyleProperty.TextAlign,
        ["-text-align"] = StyleProperty.TextAlign,
        ["white-space"] = StyleProperty.WhiteSpace,
        ["opacity"] = StyleProperty.Opacity,
        ["scale"] = StyleProperty.Scale,
        ["rotate"] = StyleProperty.Rotate,
        ["translate"] = StyleProperty.Translate,
        ["transition-property"] = StyleProperty.TransitionProperty,
        ["transition-duration"] = StyleProperty.TransitionDuration,
        ["transition-delay"] = StyleProperty.TransitionDelay,
        ["transition-timing-function"] = StyleProperty.TransitionTimingFunction,
        ["all"] = StyleProperty.All,
    };

    /// <summary>
    /// On an unknown name the result is false and property holds the enum's zero value, which is
    /// Display, so callers must test the result before using it. The name "all" succeeds and gives
    /// All, which is not a property with a value of its own.
    /// </summary>
    public static bool TryGetProperty(string name, out StyleProperty property) => _byName.TryGetValue(name, out property);

    /// <summary>Inherited properties take the parent's value unless a rule sets them.</summary>
    public static bool IsInherited(StyleProperty p) =>
        p is StyleProperty.Color or StyleProperty.Font or StyleProperty.FontSize or StyleProperty.TextAlign
            or StyleProperty.WhiteSpace or StyleProperty.Visibility;

    /// <summary>Properties whose change moves or resizes boxes (as opposed to a repaint only).</summary>
    public static bool AffectsLayout(StyleProperty p) =>
        p is StyleProperty.Display or StyleProperty.Position
            or (>= StyleProperty.Left and <= StyleProperty.BorderBottomWidth)
            or (>= StyleProperty.FlexDirection and <= StyleProperty.AlignContent)
            or StyleProperty.Font or StyleProperty.FontSize or StyleProperty.WhiteSpace;

    /// <summary>Properties that transitions can animate.</summary>
    public static bool IsAnimatable(StyleProperty p) =>
        p is StyleProperty.Opacity or StyleProperty.Scale or StyleProperty.Rotate or StyleProperty.Translate
            or StyleProperty.Color or StyleProperty.BackgroundColor or StyleProperty.BackgroundImageTint
            or (>= StyleProperty.BorderLeftColor and <= StyleProperty.BorderBottomColor)
            or (>= StyleProperty.Left and <= StyleProperty.PaddingBottom)
            or (>= StyleProperty.BorderLeftWidth and <= StyleProperty.BorderBottomWidth)
            or (>= StyleProperty.BorderTopLeftRadius and <= StyleProperty.BorderBottomLeftRadius)
            or StyleProperty.FlexGrow or StyleProperty.FlexShrink or StyleProperty.FontSize;
}
