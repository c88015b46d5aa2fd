/*
 * Identifies the style properties by number. StyleResolver uses these numbers as array indexes and
 * as bit positions in 64-bit masks, so those before All must stay below 64. Order matters as well,
 * because StylePropertyInfo and the resolver test ranges of neighbouring values.
 */
namespace Engine.Ui;

/// <summary>The style properties that sheets and inline styles can set.</summary>
public enum StyleProperty
{
    Display, Visibility, Overflow, Position,
    Left, Top, Right, Bottom,
    Width, Height, MinWidth, MinHeight, MaxWidth, MaxHeight,
    /// <summary>
    /// Transition families run from the left side to the bottom side, so these four stay together.
    /// </summary>
    MarginLeft, MarginTop, MarginRight, MarginBottom,
    PaddingLeft, PaddingTop, PaddingRight, PaddingBottom,
    BorderLeftWidth, BorderTopWidth, BorderRightWidth, BorderBottomWidth,
    BorderLeftColor, BorderTopColor, BorderRightColor, BorderBottomColor,
    BorderTopLeftRadius, BorderTopRightRadius, BorderBottomRightRadius, BorderBottomLeftRadius,
    FlexDirection, FlexWrap, FlexGrow, FlexShrink, FlexBasis,
    JustifyContent, AlignItems, AlignSelf, AlignContent,
    BackgroundColor, BackgroundImage, BackgroundImageTint,
    Color, Font, FontSize, TextAlign, WhiteSpace,
    Opacity, Scale, Rotate, Translate,
    TransitionProperty, TransitionDuration, TransitionDelay, TransitionTimingFunction,
    /// <summary>Stands for every animatable property in transition-property.</summary>
    All,
}
