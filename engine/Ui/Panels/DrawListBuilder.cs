/*
 * Converts the element tree into draw commands, parents before children and siblings in list
 * order, so later commands lie on top. Build brackets one recursive Walk with Begin and End; Walk
 * passes opacity and the effective clip down, and uses AddBox and AddText for an element's own
 * content. It only reads layout results, world transforms and stored text lines, so layout and
 * TransformPass must have run first. Clip rectangles are in screen pixels, while command
 * rectangles stay local to the element and go with its transform.
 */
using System.Numerics;

namespace Engine.Ui;

/// <summary>Walks the laid-out tree in drawing order and writes the panel's draw list.</summary>
internal sealed class DrawListBuilder
{
    public DrawListBuilder(DrawList list, IFontMetrics metrics)
    {
        _list = list;
        _context = new MeshGenerationContext(list);
        this.metrics = metrics;
    }

    private readonly DrawList _list;
    private readonly MeshGenerationContext _context;
    /// <summary>
    /// UiPanel replaces this when its font metrics change. Only line height is asked for here; line
    /// widths come from the stored layout, so both must use the same metrics.
    /// </summary>
    public IFontMetrics metrics;

    public void Build(VisualElement root, float panelScale)
    {
        _list.Begin();
        Walk(root, 1f, Matrix3x2.CreateScale(panelScale), false, default);
        _list.End();
    }

    private void Walk(VisualElement e, float parentOpacity, Matrix3x2 toScreen, bool clipped, UiRect clip)
    {
        if (!e.isDisplayed) return;
        var s = e._current;
        // Opacity multiplies down the tree: 0.5 inside 0.5 gives 0.25. Reaching zero skips the
        // whole subtree.
        float opacity = parentOpacity * Math.Clamp(s.opacity, 0f, 1f);
        if (opacity <= 0f) return;
        // _worldTransform already includes the ancestors, so toScreen adds only the panel scale
        // and is passed to children unchanged.
        var m = e._worldTransform * toScreen;
        var r = e._layoutRect;

        // Invisible elements skip their own drawing, but their children are still walked and may
        // be visible, unlike those under an undisplayed element.
        if (s.visibility == Visibility.Visible)
        {
            AddBox(e, s, m, r, opacity);
            if (e is TextElement text && text.text.Length > 0) AddText(text, s, m, opacity, clipped, clip);
            else if (e is Image image && image.image != null)
            {
                ref var c = ref _list.Add(DrawCommandKind.Image);
                c.transform = m;
                c.element = e;
                c.rect = e.contentRect;
                c.resource = image.image;
                c.color = Fade(image.tintColor, opacity);
            }
            // Custom content comes after the box and text or image, but before the children, which
            // cover it.
            if (e.generateVisualContent is { } generate)
            {
                _context.Begin(e, m, opacity);
                generate(_context);
            }
        }

        bool clipChildren = s.overflow == Overflow.Hidden && e._children.Count > 0;
        bool childClipped = clipped;
        UiRect childClip = clip;
        if (clipChildren)
        {
            float bl = s.Number(StyleProperty.BorderLeftWidth), bt = s.Number(StyleProperty.BorderTopWidth);
            // Children are clipped inside the border: a 100 wide box with 2 wide side borders
            // leaves x 2, width 96. Borders wider than the box leave zero, not a negative size.
            var padding = new UiRect(bl, bt, MathF.Max(0, r.width - bl - s.Number(StyleProperty.BorderRightWidth)),
                MathF.Max(0, r.height - bt - s.Number(StyleProperty.BorderBottomWidth)));
            // The clip is axis-aligned, so a rotated element clips to the bounding rectangle of
            // its padding box.
            childClip = TransformPass.Bounds(m, padding);
            // Intersecting here makes each push carry the complete clip, with the outer ones
            // already applied.
            if (clipped) childClip = childClip.Intersect(clip);
            childClipped = true;
            ref var push = ref _list.Add(DrawCommandKind.PushClip);
            push.element = e;
            push.clipRect = childClip;
            push.hasClip = true;
        }
        foreach (var child in e._children) Walk(child, opacity, toScreen, childClipped, childClip);
        if (clipChildren)
        {
            // The pop carries the clip to return to; hasClip is false when there was no outer one.
            // It must follow the children to stay paired with its push.
            ref var pop = ref _list.Add(DrawCommandKind.PopClip);
            pop.element = e;
            pop.clipRect = clip;
            pop.hasClip = clipped;
        }
    }

    private void AddBox(VisualElement e, ComputedStyle s, Matrix3x2 m, UiRect r, float opacity)
    {
        var background = s.backgroundColor;
        var widths = new Vector4(s.Number(StyleProperty.BorderLeftWidth), s.Number(StyleProperty.BorderTopWidth),
            s.Number(StyleProperty.BorderRightWidth), s.Number(StyleProperty.BorderBottomWidth));
        var lc = s.ColorOf(StyleProperty.BorderLeftColor);
        var tc = s.ColorOf(StyleProperty.BorderTopColor);
        var rc = s.ColorOf(StyleProperty.BorderRightColor);
        var bc = s.ColorOf(StyleProperty.BorderBottomColor);
        // A side counts only if it has both width and a colour that is not fully transparent; with
        // no such side and no background colour, the Rect command is left out.
        bool border = (widths.X > 0 && lc.a > 0) || (widths.Y > 0 && tc.a > 0) || (widths.Z > 0 && rc.a > 0) || (widths.W > 0 && bc.a > 0);
        // Corners run clockwise from top left, and all four resolve against the width.
        var radii = new Vector4(
            s.Len(StyleProperty.BorderTopLeftRadius).ResolveOr(r.width, 0), s.Len(StyleProperty.BorderTopRightRadius).ResolveOr(r.width, 0),
            s.Len(StyleProperty.BorderBottomRightRadius).ResolveOr(r.width, 0), s.Len(StyleProperty.BorderBottomLeftRadius).ResolveOr(r.width, 0));
        var box = new UiRect(0, 0, r.width, r.height);
        if (background.a > 0 || border)
        {
            ref var c = ref _list.Add(DrawCommandKind.Rect);
            c.transform = m;
            c.element = e;
            c.rect = box;
            c.color = Fade(background, opacity);
            c.borderWidths = widths;
            c.borderLeftColor = Fade(lc, opacity);
            c.borderTopColor = Fade(tc, opacity);
            c.borderRightColor = Fade(rc, opacity);
            c.borderBottomColor = Fade(bc, opacity);
            c.borderRadii = radii;
        }
        if (s.backgroundImage is { } image)
        {
            ref var c = ref _list.Add(DrawCommandKind.Image);
            c.transform = m;
            c.element = e;
            c.rect = box;
            c.resource = image;
            c.color = Fade(s.backgroundImageTint, opacity);
            c.borderRadii = radii;
        }
    }

    /// <summary>
    /// Adds one command per line stored by TextLayout.Measure; an empty line list draws nothing.
    /// </summary>
    private void AddText(TextElement e, ComputedStyle s, Matrix3x2 m, float opacity, bool clipped, UiRect clip)
    {
        var content = e.contentRect;
        float lineHeight = metrics.GetLineHeight(s.font, s.fontSize);
        var lines = e._lines;
        float total = lines.Count * lineHeight;
        var align = s.textAlign;
        // Text taller than its box spills evenly when centred: 30 in a height of 20 starts 5 above
        // the content.
        float y = align switch
        {
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => content.y + (content.height - total) / 2f,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => content.y + content.height - total,
            _ => content.y,
        };
        // The 0.01 tolerance keeps rounding differences from clipping text that fits.
        bool overflows = total > content.height + 0.01f;
        var color = Fade(s.color, opacity);
        foreach (var line in lines)
        {
            float x = align switch
            {
                TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => content.x + (content.width - line.width) / 2f,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => content.x + content.width - line.width,
                _ => content.x,
            };
            ref var c = ref _list.Add(DrawCommandKind.Text);
            c.transform = m;
            c.element = e;
            c.rect = new UiRect(x, y, line.width, lineHeight);
            c.text = e.text;
            c.textStart = line.start;
            c.textLength = line.length;
            c.resource = s.font;
            c.fontSize = s.fontSize;
            c.textAlign = align;
            c.color = color;
            if (overflows || line.width > content.width + 0.01f)
            {
                // the backend clips the run to the element's box
                c.clipRect = TransformPass.Bounds(m, content);
                // The element's own box must not widen an inherited clip, so the two are
                // intersected.
                if (clipped) c.clipRect = c.clipRect.Intersect(clip);
                c.hasClip = true;
            }
            else if (clipped)
            {
                c.clipRect = clip;
                c.hasClip = true;
            }
            y += lineHeight;
        }
    }

    /// <summary>
    /// Scales alpha alone: alpha 0.8 at opacity 0.5 becomes 0.4, with the colour channels
    /// unchanged.
    /// </summary>
    private static Color Fade(Color c, float opacity) => new(c.r, c.g, c.b, c.a * opacity);
}
