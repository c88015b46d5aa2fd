/*
 * Stores an element's style in a flat array, paired with a bit mask that lets a restyle skip
 * entries still at their initial value. A restyle calls Reset, which puts the marked entries back
 * and takes the inherited ones from the parent, then writes through the indexer, which marks what
 * it sets; CopyFrom moves the finished result into another instance. The mask is only right while
 * writes go through the indexer, and the parent must be resolved before its children. The typed
 * getters only reinterpret the stored entry and compute nothing.
 */
using System.Numerics;

namespace Engine.Ui;

/// <summary>The value of every style property for one element, as an array indexed by <see cref="StyleProperty"/>.</summary>
internal sealed class ComputedStyle
{
    /// <summary>An element's style starts empty until its first resolution copies a whole one; the cascade's scratch starts at the initial values.</summary>
    public ComputedStyle(bool initial = false)
    {
        values = new StyleValue[StylePropertyInfo.Count];
        // With the initial values copied in, an empty mask is already correct. Without them the
        // mask is empty too although the entries are not initial, so Reset would leave them blank;
        // such an instance needs CopyFrom first.
        if (initial) Array.Copy(_defaults, values, values.Length);
    }

    /// <summary>
    /// Only the array reference is fixed. Writing an entry here directly sets no bit in the mask,
    /// so Reset would not clear it and children would not inherit it.
    /// </summary>
    public readonly StyleValue[] values;

    /// <summary>
    /// These arrays are shared by each style still holding the initial transition lists, so their
    /// contents must not be changed in place.
    /// </summary>
    private static readonly StyleProperty[] _allProperties = [StyleProperty.All];
    private static readonly float[] _zeroTimes = [0f];
    private static readonly EasingMode[] _easeOnly = [EasingMode.Ease];

    // after the arrays above: static fields initialise in order
    private static readonly StyleValue[] _defaults = BuildDefaults();

    /// <summary>
    /// Entries not assigned here keep the zeroed StyleValue as their initial value, such as
    /// FlexGrow, Display and Font, whose reference is then null.
    /// </summary>
    private static StyleValue[] BuildDefaults()
    {
        var d = new StyleValue[StylePropertyInfo.Count];
        // The range loops depend on the declaration order of StyleProperty: a member added between
        // the two ends takes this value as well, and moving an end changes which entries are
        // covered.
        for (var p = StyleProperty.Left; p <= StyleProperty.MinHeight; p++) d[(int)p] = StyleValue.OfLength(Length.Auto);
        d[(int)StyleProperty.MaxWidth] = StyleValue.OfLength(Length.None);
        d[(int)StyleProperty.MaxHeight] = StyleValue.OfLength(Length.None);
        for (var p = StyleProperty.MarginLeft; p <= StyleProperty.PaddingBottom; p++) d[(int)p] = StyleValue.OfLength(Length.Zero);
        for (var p = StyleProperty.BorderTopLeftRadius; p <= StyleProperty.BorderBottomLeftRadius; p++) d[(int)p] = StyleValue.OfLength(Length.Zero);
        for (var p = StyleProperty.BorderLeftColor; p <= StyleProperty.BorderBottomColor; p++) d[(int)p] = StyleValue.OfColor(Color.Clear);
        d[(int)StyleProperty.FlexDirection] = StyleValue.Keyword((int)Ui.FlexDirection.Column);
        d[(int)StyleProperty.FlexShrink] = StyleValue.Number(1);
        d[(int)StyleProperty.FlexBasis] = StyleValue.OfLength(Length.Auto);
        d[(int)StyleProperty.AlignItems] = StyleValue.Keyword((int)Align.Stretch);
        d[(int)StyleProperty.AlignSelf] = StyleValue.Keyword((int)Align.Auto);
        d[(int)StyleProperty.AlignContent] = StyleValue.Keyword((int)Align.FlexStart);
        d[(int)StyleProperty.BackgroundColor] = StyleValue.OfColor(Color.Clear);
        d[(int)StyleProperty.BackgroundImageTint] = StyleValue.OfColor(Color.White);
        d[(int)StyleProperty.Color] = StyleValue.OfColor(Color.Black);
        d[(int)StyleProperty.FontSize] = StyleValue.Number(14);
        d[(int)StyleProperty.Opacity] = StyleValue.Number(1);
        d[(int)StyleProperty.Scale] = StyleValue.Vector(Vector2.One);
        d[(int)StyleProperty.Translate] = StyleValue.Pair(Length.Zero, Length.Zero);
        d[(int)StyleProperty.TransitionProperty] = StyleValue.Ref(_allProperties);
        d[(int)StyleProperty.TransitionDuration] = StyleValue.Ref(_zeroTimes);
        d[(int)StyleProperty.TransitionDelay] = StyleValue.Ref(_zeroTimes);
        d[(int)StyleProperty.TransitionTimingFunction] = StyleValue.Ref(_easeOnly);
        return d;
    }

    public static StyleValue DefaultOf(StyleProperty p) => _defaults[(int)p];

    /// <summary>
    /// The properties that may differ from their initial value: every other entry holds its initial value. Kept by
    /// the cascade's scratch and the target styles, so a restyle compares and clears only what rules touched.
    /// </summary>
    public ulong touched;

    /// <summary>Initial values, with the inherited properties taken from the parent when there is one.</summary>
    public void Reset(ComputedStyle? parent)
    {
        // Visits the set bits from lowest to highest, clearing one per round: a mask of 20 (binary
        // 10100) gives index 2, becomes 16, gives index 4, then becomes 0 and the loop ends.
        for (ulong bits = touched; bits != 0; bits &= bits - 1)
        {
            int p = System.Numerics.BitOperations.TrailingZeroCount(bits);
            values[p] = _defaults[p];
        }
        // Cleared before inheriting, because each inherited value sets its bit again.
        touched = 0;
        if (parent == null) return;
        Inherit(parent, StyleProperty.Color);
        Inherit(parent, StyleProperty.Font);
        Inherit(parent, StyleProperty.FontSize);
        Inherit(parent, StyleProperty.TextAlign);
        Inherit(parent, StyleProperty.WhiteSpace);
        Inherit(parent, StyleProperty.Visibility);
    }

    private void Inherit(ComputedStyle parent, StyleProperty p)
    {
        // A clear bit means the parent holds the initial value, which Reset has just restored
        // here, so there is nothing to copy.
        if ((parent.touched & (1UL << (int)p)) == 0) return;
        // Going through the indexer marks the property here too, so it passes on to the next
        // generation and is cleared by the next Reset.
        this[p] = parent.values[(int)p];
    }

    /// <summary>
    /// Overwrites all entries and the mask together, so the two stay consistent. List values are
    /// copied as references, leaving both styles with the same arrays.
    /// </summary>
    public void CopyFrom(ComputedStyle other)
    {
        Array.Copy(other.values, values, values.Length);
        touched = other.touched;
    }

    public StyleValue this[StyleProperty p]
    {
        get => values[(int)p];
        set
        {
            values[(int)p] = value;
            // The bit is set even when the value equals the initial one, which costs an extra
            // visit but no wrong result. One ulong has room for indexes 0 to 63; a shift by 64
            // wraps to bit 0 in C#, so a larger index would mark another property.
            touched |= 1UL << (int)p;
        }
    }

    public DisplayStyle display => (DisplayStyle)values[(int)StyleProperty.Display].keyword;
    public Visibility visibility => (Visibility)values[(int)StyleProperty.Visibility].keyword;
    public Overflow overflow => (Overflow)values[(int)StyleProperty.Overflow].keyword;
    public Position position => (Position)values[(int)StyleProperty.Position].keyword;
    public FlexDirection flexDirection => (FlexDirection)values[(int)StyleProperty.FlexDirection].keyword;
    public Wrap flexWrap => (Wrap)values[(int)StyleProperty.FlexWrap].keyword;
    public Justify justifyContent => (Justify)values[(int)StyleProperty.JustifyContent].keyword;
    public Align alignItems => (Align)values[(int)StyleProperty.AlignItems].keyword;
    public Align alignSelf => (Align)values[(int)StyleProperty.AlignSelf].keyword;
    public Align alignContent => (Align)values[(int)StyleProperty.AlignContent].keyword;
    public TextAnchor textAlign => (TextAnchor)values[(int)StyleProperty.TextAlign].keyword;
    public WhiteSpace whiteSpace => (WhiteSpace)values[(int)StyleProperty.WhiteSpace].keyword;
    public float flexGrow => values[(int)StyleProperty.FlexGrow].number;
    public float flexShrink => values[(int)StyleProperty.FlexShrink].number;
    public float opacity => values[(int)StyleProperty.Opacity].number;
    public float rotate => values[(int)StyleProperty.Rotate].number;
    public float fontSize => values[(int)StyleProperty.FontSize].number;
    public Vector2 scale => values[(int)StyleProperty.Scale].vector;
    public Color color => values[(int)StyleProperty.Color].color;
    public Color backgroundColor => values[(int)StyleProperty.BackgroundColor].color;
    public Color backgroundImageTint => values[(int)StyleProperty.BackgroundImageTint].color;
    /// <summary>
    /// An entry with no reference, or one that is not a string, reads as null.
    /// </summary>
    public string? backgroundImage => values[(int)StyleProperty.BackgroundImage].reference as string;
    public string? font => values[(int)StyleProperty.Font].reference as string;

    public Length Len(StyleProperty p) => values[(int)p].length;
    public float Number(StyleProperty p) => values[(int)p].number;
    public Color ColorOf(StyleProperty p) => values[(int)p].color;

    /// <summary>
    /// Unlike the string getters, the transition lists are hard casts: a reference of another type
    /// throws, and a style not yet filled returns null despite the non-null type.
    /// </summary>
    public StyleProperty[] transitionProperties => (StyleProperty[])values[(int)StyleProperty.TransitionProperty].reference!;
    public float[] transitionDurations => (float[])values[(int)StyleProperty.TransitionDuration].reference!;
    public float[] transitionDelays => (float[])values[(int)StyleProperty.TransitionDelay].reference!;
    public EasingMode[] transitionEasings => (EasingMode[])values[(int)StyleProperty.TransitionTimingFunction].reference!;
}
