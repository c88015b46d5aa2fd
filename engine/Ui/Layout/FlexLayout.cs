/*
 * Works from the top down: when LayoutChildren runs for an element, that element's rectangle and
 * content edges must already be set. It gives each flow child a basis, breaks the children into
 * lines, flexes main sizes, derives cross sizes, aligns the lines, places flow and then absolute
 * children, and recurses last. MeasureContent and HypotheticalSize call each other to find the
 * size that content asks for. The steps hand results on in working fields of the elements
 * (_flexBasis, _mainSize, _crossSize, _frozen), so their order matters. NaN stands for a size that
 * is not known.
 */
namespace Engine.Ui;

/// <summary>
/// Flexbox on the element tree. The root gets the panel's size; every element then places its children: flow
/// children along the main axis with grow, shrink, wrap, justify and align, absolute children by their offsets
/// inside the parent's padding box. Sizes are border-box sizes in panel units.
/// </summary>
internal sealed class FlexLayout
{
    public FlexLayout(IFontMetrics metrics) => this.metrics = metrics;

    public IFontMetrics metrics;

    /// <summary>
    /// A struct, so a line read from the list is a copy and has to be stored back after a change.
    /// The end index is exclusive; crossOffset counts from the start of the parent's content box.
    /// </summary>
    private struct Line
    {
        public int first, end;   // range in the flow list
        public float cross, crossOffset;
    }

    // lists per nesting depth, so the recursion allocates nothing once they have grown
    private readonly List<List<VisualElement>> _flowByDepth = new();
    private readonly List<List<Line>> _linesByDepth = new();
    /// <summary>
    /// Index of the lists in use. Children work at the next index, so a parent's lists are not
    /// overwritten by the recursion.
    /// </summary>
    private int _depth;

    public void Layout(VisualElement root, float width, float height)
    {
        // The root takes the given size as it is; its own width, height, minimum and maximum
        // styles are not consulted.
        root._layoutRect = new UiRect(0, 0, width, height);
        ComputeEdges(root, width);
        _depth = 0;
        LayoutChildren(root);
        root.OnLayoutDone();
    }

    // ---- box edges ---------------------------------------------------------------------------------------

    private static void ComputeEdges(VisualElement e, float referenceWidth)
    {
        // Padding on all four sides, top and bottom included, resolves against the reference
        // width. An unknown width counts as 0, so the edges stay usable numbers.
        var s = e._current;
        float rw = float.IsNaN(referenceWidth) ? 0 : referenceWidth;
        e._contentLeft = s.Number(StyleProperty.BorderLeftWidth) + s.Len(StyleProperty.PaddingLeft).ResolveOr(rw, 0);
        e._contentRight = s.Number(StyleProperty.BorderRightWidth) + s.Len(StyleProperty.PaddingRight).ResolveOr(rw, 0);
        e._contentTop = s.Number(StyleProperty.BorderTopWidth) + s.Len(StyleProperty.PaddingTop).ResolveOr(rw, 0);
        e._contentBottom = s.Number(StyleProperty.BorderBottomWidth) + s.Len(StyleProperty.PaddingBottom).ResolveOr(rw, 0);
    }

    private static float Margin(VisualElement e, StyleProperty p, float referenceWidth) =>
        e._current.Len(p).ResolveOr(float.IsNaN(referenceWidth) ? 0 : referenceWidth, 0);

    /// <summary>
    /// The minimum is applied last and wins a conflict: with min 80 and max 60, every number gives
    /// 80. NaN passes through, since both comparisons are false.
    /// </summary>
    private static float Clamp(float v, float min, float max)
    {
        if (v > max) v = max;
        if (v < min) v = min;
        return v;
    }

    /// <summary>
    /// The flag means the horizontal axis, not the main axis: callers pass row for main sizes and
    /// !row for cross sizes. Without a style the minimum is 0 and, in MaxOf, the maximum is
    /// infinite, so Clamp needs no special case.
    /// </summary>
    private static float MinOf(VisualElement e, bool horizontal, float reference)
    {
        var len = e._current.Len(horizontal ? StyleProperty.MinWidth : StyleProperty.MinHeight);
        return len.ResolveOr(reference, 0);
    }

    private static float MaxOf(VisualElement e, bool horizontal, float reference)
    {
        var len = e._current.Len(horizontal ? StyleProperty.MaxWidth : StyleProperty.MaxHeight);
        return len.ResolveOr(reference, float.PositiveInfinity);
    }

    private static bool IsFlow(VisualElement c) => c.isDisplayed && c._current.position == Position.Relative;

    private static bool IsRow(FlexDirection d) => d is FlexDirection.Row or FlexDirection.RowReverse;

    // ---- measurement (sizes that content asks for) -------------------------------------------------------

    /// <summary>Border-box size that the element's content asks for, given a known border-box width (NaN: free).</summary>
    private (float w, float h) MeasureContent(VisualElement e, float knownWidth, float refW)
    {
        // The edges are worked out from the styles here, because measuring descends to elements
        // whose stored content edges have not been computed yet in this pass.
        var s = e._current;
        float rw = float.IsNaN(refW) ? 0 : refW;
        float edgeH = s.Number(StyleProperty.BorderLeftWidth) + s.Number(StyleProperty.BorderRightWidth)
            + s.Len(StyleProperty.PaddingLeft).ResolveOr(rw, 0) + s.Len(StyleProperty.PaddingRight).ResolveOr(rw, 0);
        float edgeV = s.Number(StyleProperty.BorderTopWidth) + s.Number(StyleProperty.BorderBottomWidth)
            + s.Len(StyleProperty.PaddingTop).ResolveOr(rw, 0) + s.Len(StyleProperty.PaddingBottom).ResolveOr(rw, 0);
        // Stays NaN when the width is free, and stops at 0 when the edges are wider than the box.
        float innerKnown = float.IsNaN(knownWidth) ? float.NaN : MathF.Max(0, knownWidth - edgeH);

        if (e is TextElement text && text._children.Count == 0)
        {
            var (tw, th) = TextLayout.Measure(text, innerKnown, metrics, keepLines: false);
            return (tw + edgeH, th + edgeV);
        }

        bool row = IsRow(s.flexDirection);
        // Flow children are added up along the main axis and the largest counts across it, without
        // growing or shrinking. Two children of 40x10 and 60x20 in a row, with no margins and 10
        // of horizontal edges, ask for a width of 110 and a height of 20 plus the vertical edges.
        float main = 0, cross = 0;
        foreach (var c in e._children)
        {
            if (!IsFlow(c)) continue;
            // Only a column hands its width down for stretching; in a row the child's width is its
            // main size and stays free. The height is passed as unknown because it is what is
            // being measured.
            var (cw, ch) = HypotheticalSize(c, row ? float.NaN : innerKnown, float.NaN, innerKnown);
            float mw = Margin(c, StyleProperty.MarginLeft, innerKnown) + Margin(c, StyleProperty.MarginRight, innerKnown);
            float mh = Margin(c, StyleProperty.MarginTop, innerKnown) + Margin(c, StyleProperty.MarginBottom, innerKnown);
            if (row) { main += cw + mw; cross = MathF.Max(cross, ch + mh); }
            else { main += ch + mh; cross = MathF.Max(cross, cw + mw); }
        }
        return row ? (main + edgeH, cross + edgeV) : (cross + edgeH, main + edgeV);
    }

    /// <summary>
    /// The size an element takes before flexing: its width and height where styles give them, its content's
    /// otherwise. <paramref name="stretchWidth"/>, when known, is the width a column parent would stretch it to.
    /// </summary>
    private (float w, float h) HypotheticalSize(VisualElement c, float stretchWidth, float parentInnerH, float parentInnerW)
    {
        var s = c._current;
        // Width is settled before height, since the height of content can depend on the width it
        // is given. A width known from styles or stretching is clamped before measuring: 300 with
        // a maximum of 200 measures the content at 200.
        float w = s.Len(StyleProperty.Width).Resolve(parentInnerW);
        float h = s.Len(StyleProperty.Height).Resolve(parentInnerH);
        // Stretching applies only to an automatic width and leaves room for the margins: 200 with
        // margins of 10 and 10 gives 180.
        if (float.IsNaN(w) && !float.IsNaN(stretchWidth) && AlignOf(c) == Align.Stretch)
            w = stretchWidth - Margin(c, StyleProperty.MarginLeft, parentInnerW) - Margin(c, StyleProperty.MarginRight, parentInnerW);
        if (!float.IsNaN(w)) w = Clamp(w, MinOf(c, true, parentInnerW), MaxOf(c, true, parentInnerW));
        if (float.IsNaN(w) || float.IsNaN(h))
        {
            var (mw, mh) = MeasureContent(c, w, parentInnerW);
            if (float.IsNaN(w)) w = Clamp(mw, MinOf(c, true, parentInnerW), MaxOf(c, true, parentInnerW));
            if (float.IsNaN(h)) h = mh;
        }
        h = Clamp(h, MinOf(c, false, parentInnerH), MaxOf(c, false, parentInnerH));
        return (w, h);
    }

    /// <summary>
    /// An element's own alignSelf goes first, then its parent's alignItems; without a parent it
    /// stretches.
    /// </summary>
    private static Align AlignOf(VisualElement c)
    {
        var self = c._current.alignSelf;
        if (self != Align.Auto) return self;
        return c.parent?._current.alignItems ?? Align.Stretch;
    }

    // ---- the flex pass -----------------------------------------------------------------------------------

    private void LayoutChildren(VisualElement e)
    {
        // Runs before the early return so that a text without children gets its lines too, now at
        // the final content width.
        if (e is TextElement text) TextLayout.Measure(text, e.contentRect.width, metrics, keepLines: true);
        if (e._children.Count == 0) return;

        // Both lists grow together, so one index is valid for both. Depth rises by one per level,
        // so adding a single entry is enough.
        if (_flowByDepth.Count <= _depth) { _flowByDepth.Add(new List<VisualElement>()); _linesByDepth.Add(new List<Line>()); }
        var flow = _flowByDepth[_depth];
        var lines = _linesByDepth[_depth];
        flow.Clear();
        lines.Clear();
        _depth++;
        try
        {
            var s = e._current;
            float innerW = MathF.Max(0, e._layoutRect.width - e._contentLeft - e._contentRight);
            float innerH = MathF.Max(0, e._layoutRect.height - e._contentTop - e._contentBottom);
            var direction = s.flexDirection;
            bool row = IsRow(direction);
            bool reverse = direction is FlexDirection.RowReverse or FlexDirection.ColumnReverse;
            float innerMain = row ? innerW : innerH;
            float innerCross = row ? innerH : innerW;

            foreach (var c in e._children)
            {
                // A hidden child gets an empty rectangle, and its subtree is not visited in this
                // pass.
                if (!c.isDisplayed) { c._layoutRect = new UiRect(0, 0, 0, 0); continue; }
                if (c._current.position == Position.Absolute) continue;
                flow.Add(c);
                // Stored for the child's own LayoutChildren call, which subtracts these edges from
                // its rectangle.
                ComputeEdges(c, innerW);
                ComputeBasis(c, row, innerW, innerH);
            }

            BuildLines(flow, lines, s.flexWrap != Wrap.NoWrap, row, innerMain, innerW);
            for (int li = 0; li < lines.Count; li++)
            {
                var line = lines[li];
                ResolveFlexibleLengths(flow, line.first, line.end, row, innerMain, innerW);
                line.cross = CrossSizes(flow, line.first, line.end, row, innerW, innerH);
                lines[li] = line;
            }
            // A container that does not wrap gives its one line the full cross size, so items
            // align within the container and not within the tallest item. In a row 200 high, a
            // centred item of 50 then sits at 75.
            if (lines.Count == 1 && s.flexWrap == Wrap.NoWrap)
            {
                var only = lines[0];
                only.cross = innerCross;
                lines[0] = only;
            }
            AlignLines(lines, s.alignContent, innerCross, s.flexWrap == Wrap.WrapReverse);

            for (int li = 0; li < lines.Count; li++)
                PlaceLine(e, flow, lines[li], row, reverse, s.justifyContent, innerMain, innerW, innerH);

            // Absolute children take no part in the lines; they need only this element's rectangle
            // and edges.
            foreach (var c in e._children)
                if (c.isDisplayed && c._current.position == Position.Absolute) PlaceAbsolute(e, c);

            // Comes last because a child's layout starts from its finished rectangle. OnLayoutDone
            // runs after the child's whole subtree is placed.
            foreach (var c in e._children)
            {
                if (!c.isDisplayed) continue;
                LayoutChildren(c);
                c.OnLayoutDone();
            }
        }
        finally
        {
            _depth--;
        }
    }

    private void ComputeBasis(VisualElement c, bool row, float innerW, float innerH)
    {
        var s = c._current;
        float innerMain = row ? innerW : innerH;
        // The basis comes from flexBasis, then from the width or height along the main axis, then
        // from the content.
        float basis = s.Len(StyleProperty.FlexBasis).Resolve(innerMain);
        if (float.IsNaN(basis)) basis = s.Len(row ? StyleProperty.Width : StyleProperty.Height).Resolve(innerMain);
        if (float.IsNaN(basis))
        {
            var (w, h) = HypotheticalSize(c, row ? float.NaN : innerW, innerH, innerW);
            basis = row ? w : h;
        }
        // The basis is stored unclamped next to the clamped main size, because
        // ResolveFlexibleLengths compares the two. A flexBasis of 50 with a minimum of 80 stores
        // 50 and 80.
        c._flexBasis = basis;
        c._minMain = MinOf(c, row, innerMain);
        c._maxMain = MaxOf(c, row, innerMain);
        c._mainSize = Clamp(basis, c._minMain, c._maxMain);
    }

    /// <summary>
    /// Vertical margins resolve against the container's width as well, so both margin helpers take
    /// innerW whatever the direction.
    /// </summary>
    private static float MainMargins(VisualElement c, bool row, float innerW) => row
        ? Margin(c, StyleProperty.MarginLeft, innerW) + Margin(c, StyleProperty.MarginRight, innerW)
        : Margin(c, StyleProperty.MarginTop, innerW) + Margin(c, StyleProperty.MarginBottom, innerW);

    private static float CrossMargins(VisualElement c, bool row, float innerW) => row
        ? Margin(c, StyleProperty.MarginTop, innerW) + Margin(c, StyleProperty.MarginBottom, innerW)
        : Margin(c, StyleProperty.MarginLeft, innerW) + Margin(c, StyleProperty.MarginRight, innerW);

    /// <summary>
    /// Fills lines greedily. Items of 60, 60 and 60 in a width of 130 give the ranges 0 to 2 and 2
    /// to 3, ends exclusive.
    /// </summary>
    private static void BuildLines(List<VisualElement> flow, List<Line> lines, bool wrap, bool row, float innerMain, float innerW)
    {
        int first = 0;
        float used = 0;
        for (int i = 0; i < flow.Count; i++)
        {
            float outer = flow[i]._mainSize + MainMargins(flow[i], row, innerW);
            // The test i > first keeps an item wider than the container on a line of its own
            // instead of leaving an empty line before it. The small tolerance keeps rounding
            // errors from breaking a line that just fits.
            if (wrap && i > first && used + outer > innerMain + 0.001f)
            {
                lines.Add(new Line { first = first, end = i });
                first = i;
                used = 0;
            }
            used += outer;
        }
        // Added even when there are no flow children, so there is at least one line and AlignLines
        // can divide by the line count.
        lines.Add(new Line { first = first, end = flow.Count });
    }

    /// <summary>Grow or shrink the items of one line to fill it, freezing items at their min or max as they hit them.</summary>
    private static void ResolveFlexibleLengths(List<VisualElement> flow, int first, int end, bool row, float innerMain, float innerW)
    {
        if (float.IsNaN(innerMain)) return;
        float used = 0;
        for (int i = first; i < end; i++) used += flow[i]._mainSize + MainMargins(flow[i], row, innerW);
        // The clamped sizes decide once whether the whole line grows or shrinks; later rounds do
        // not change direction.
        bool grow = used < innerMain;
        for (int i = first; i < end; i++)
        {
            var c = flow[i];
            float factor = grow ? c._current.flexGrow : c._current.flexShrink;
            // Items that cannot flex keep their clamped size: those with factor 0, and those whose
            // limit already moved them against the direction, such as a growing item whose basis
            // exceeds its maximum.
            c._frozen = factor == 0 || (grow && c._flexBasis > c._mainSize) || (!grow && c._flexBasis < c._mainSize);
        }

        float initialFree = float.NaN;
        // A round with numeric sizes freezes at least one open item, so n items need at most n
        // rounds, and one more finds none open. The bound also ends the loop if a NaN keeps items
        // from freezing.
        for (int round = 0; round <= end - first; round++)
        {
            float free = innerMain, factors = 0, scaled = 0;
            bool open = false;
            for (int i = first; i < end; i++)
            {
                var c = flow[i];
                // Open items count with their basis, not with the size from the last round, so
                // every round shares out the space afresh.
                free -= MainMargins(c, row, innerW) + (c._frozen ? c._mainSize : c._flexBasis);
                if (c._frozen) continue;
                open = true;
                factors += grow ? c._current.flexGrow : c._current.flexShrink;
                scaled += c._current.flexShrink * c._flexBasis;
            }
            if (!open) return;
            // Kept from the first round as the base for factor sums below one: a lone item with
            // flexGrow 0.5 and 100 free takes 50.
            if (float.IsNaN(initialFree)) initialFree = free;
            // factors that sum below one hand out only that share of the space
            if (factors < 1 && MathF.Abs(initialFree * factors) < MathF.Abs(free)) free = initialFree * factors;

            // The sum of what clamping added or took away decides which items freeze. In a width
            // of 300, A and B have basis 0 and flexGrow 1, and A has a maximum of 100. Both aim
            // for 150, A is cut to 100 and the violation is -50, so only A freezes. In the next
            // round B gets the remaining 200.
            float violation = 0;
            for (int i = first; i < end; i++)
            {
                var c = flow[i];
                if (c._frozen) continue;
                float target = Target(c, grow, free, factors, scaled);
                float clamped = MathF.Max(0, Clamp(target, c._minMain, c._maxMain));
                violation += clamped - target;
                c._mainSize = clamped;
            }
            for (int i = first; i < end; i++)
            {
                var c = flow[i];
                if (c._frozen) continue;
                // Gives the same target as above, since the basis and arguments are unchanged; a
                // difference from _mainSize therefore shows that the item was clamped.
                float target = Target(c, grow, free, factors, scaled);
                if (violation == 0 || (violation > 0 && c._mainSize > target) || (violation < 0 && c._mainSize < target)) c._frozen = true;
            }
        }
    }

    /// <summary>
    /// Growth is shared by factor alone, shrinking by factor times basis, so larger items give up
    /// more. Bases of 100 and 300 with flexShrink 1 in a width of 300 lose 25 and 75. A zero sum
    /// returns the basis and avoids a division by zero.
    /// </summary>
    private static float Target(VisualElement c, bool grow, float free, float factors, float scaledShrink)
    {
        if (grow) return factors > 0 ? c._flexBasis + free * c._current.flexGrow / factors : c._flexBasis;
        return scaledShrink > 0 ? c._flexBasis + free * (c._current.flexShrink * c._flexBasis) / scaledShrink : c._flexBasis;
    }

    /// <summary>Cross sizes of one line's items; returns the line's cross size.</summary>
    private float CrossSizes(List<VisualElement> flow, int first, int end, bool row, float innerW, float innerH)
    {
        float lineCross = 0;
        float innerCross = row ? innerH : innerW;
        for (int i = first; i < end; i++)
        {
            var c = flow[i];
            var s = c._current;
            float cross = s.Len(row ? StyleProperty.Height : StyleProperty.Width).Resolve(innerCross);
            if (float.IsNaN(cross))
            {
                if (row)
                {
                    // Measures at the flexed width, so this step has to follow
                    // ResolveFlexibleLengths; a height taken at the basis could belong to another
                    // width.
                    var (_, h) = MeasureContent(c, c._mainSize, innerW);
                    cross = h;
                }
                else if (AlignOf(c) == Align.Stretch && !float.IsNaN(innerW))
                {
                    cross = innerW - CrossMargins(c, row, innerW);
                }
                else
                {
                    var (w, _) = MeasureContent(c, float.NaN, innerW);
                    cross = w;
                }
            }
            c._crossSize = Clamp(cross, MinOf(c, !row, innerCross), MaxOf(c, !row, innerCross));
            // Margins count towards the line but not towards the item's own cross size.
            lineCross = MathF.Max(lineCross, c._crossSize + CrossMargins(c, row, innerW));
        }
        return lineCross;
    }

    private static void AlignLines(List<Line> lines, Align alignContent, float innerCross, bool wrapReverse)
    {
        float used = 0;
        for (int i = 0; i < lines.Count; i++) used += lines[i].cross;
        float free = float.IsNaN(innerCross) ? 0 : innerCross - used;
        float offset = 0, gap = 0, extra = 0;
        int n = lines.Count;
        if (free > 0)
        {
            switch (alignContent)
            {
                case Align.Center: offset = free / 2; break;
                case Align.FlexEnd: offset = free; break;
                case Align.Stretch: extra = free / n; break;
                case Align.SpaceBetween: gap = n > 1 ? free / (n - 1) : 0; break;
                case Align.SpaceAround: gap = free / n; offset = gap / 2; break;
            }
        }
        for (int i = 0; i < n; i++)
        {
            var line = lines[i];
            line.cross += extra;
            line.crossOffset = offset;
            // Mirrors the line to the far side while offset keeps counting from the near one: a
            // first line of 30 in 100 lands at 70.
            if (wrapReverse && !float.IsNaN(innerCross)) line.crossOffset = innerCross - offset - line.cross;
            offset += line.cross + gap;
            lines[i] = line;
        }
    }

    private static void PlaceLine(VisualElement e, List<VisualElement> flow, Line line, bool row, bool reverse, Justify justify,
        float innerMain, float innerW, float innerH)
    {
        int n = line.end - line.first;
        float used = 0;
        for (int i = line.first; i < line.end; i++) used += flow[i]._mainSize + MainMargins(flow[i], row, innerW);
        // Can be negative when items overflow. FlexEnd then pushes them out past the start and
        // Center past both ends, while the spacing modes fall back to the start. With 60 free and
        // three items, SpaceBetween leaves gaps of 30, SpaceAround starts at 10 with gaps of 20,
        // and SpaceEvenly starts at 15 with gaps of 15.
        float free = innerMain - used;
        float start = 0, gap = 0;
        switch (justify)
        {
            case Justify.FlexEnd: start = free; break;
            case Justify.Center: start = free / 2; break;
            case Justify.SpaceBetween: if (free > 0 && n > 1) gap = free / (n - 1); break;
            case Justify.SpaceAround: if (free > 0) { gap = free / n; start = gap / 2; } break;
            case Justify.SpaceEvenly: if (free > 0) { gap = free / (n + 1); start = gap; } break;
        }

        float pos = start;
        for (int i = line.first; i < line.end; i++)
        {
            var c = flow[i];
            var align = AlignOf(c);
            float crossMargins = CrossMargins(c, row, innerW);
            // The constant pattern matches NaN, which a comparison with == would not.
            bool crossAuto = c._current.Len(row ? StyleProperty.Height : StyleProperty.Width).Resolve(row ? innerH : innerW) is float.NaN;
            // Stretching has to wait until here, since the line's cross size is final only after
            // AlignLines.
            if (align == Align.Stretch && crossAuto)
                c._crossSize = Clamp(line.cross - crossMargins, MinOf(c, !row, row ? innerH : innerW), MaxOf(c, !row, row ? innerH : innerW));

            // In a reversed direction the items run from the right or bottom edge, so the margin
            // on that side comes first.
            float marginMainStart = row ? Margin(c, reverse ? StyleProperty.MarginRight : StyleProperty.MarginLeft, innerW)
                : Margin(c, reverse ? StyleProperty.MarginBottom : StyleProperty.MarginTop, innerW);
            float marginCrossStart = row ? Margin(c, StyleProperty.MarginTop, innerW) : Margin(c, StyleProperty.MarginLeft, innerW);
            float crossPos = align switch
            {
                Align.FlexEnd => line.cross - c._crossSize - crossMargins + marginCrossStart,
                Align.Center => (line.cross - c._crossSize - crossMargins) / 2 + marginCrossStart,
                _ => marginCrossStart,
            };
            crossPos += line.crossOffset;
            float mainPos = pos + marginMainStart;
            // Positions are counted forwards and mirrored here: an item of 50 at 0 in a width of
            // 300 lands at 250. The counter pos itself is not mirrored.
            if (reverse) mainPos = innerMain - mainPos - c._mainSize;
            pos += c._mainSize + MainMargins(c, row, innerW) + gap;

            // Adding the content edges makes the rectangle relative to the parent's border box.
            float x = e._contentLeft + (row ? mainPos : crossPos);
            float y = e._contentTop + (row ? crossPos : mainPos);
            float w = row ? c._mainSize : c._crossSize;
            float h = row ? c._crossSize : c._mainSize;

            // relative offsets move the box without moving its neighbours
            var s = c._current;
            // Left wins over right and top over bottom when both are set.
            float left = s.Len(StyleProperty.Left).Resolve(innerW), right = s.Len(StyleProperty.Right).Resolve(innerW);
            float top = s.Len(StyleProperty.Top).Resolve(innerH), bottom = s.Len(StyleProperty.Bottom).Resolve(innerH);
            if (!float.IsNaN(left)) x += left; else if (!float.IsNaN(right)) x -= right;
            if (!float.IsNaN(top)) y += top; else if (!float.IsNaN(bottom)) y -= bottom;

            c._layoutRect = new UiRect(x, y, MathF.Max(0, w), MathF.Max(0, h));
        }
    }

    private void PlaceAbsolute(VisualElement e, VisualElement c)
    {
        var s = c._current;
        var ps = e._current;
        // Offsets and sizes refer to the padding box, so the borders are taken off but the padding
        // is not.
        float bl = ps.Number(StyleProperty.BorderLeftWidth), bt = ps.Number(StyleProperty.BorderTopWidth);
        float pbW = MathF.Max(0, e._layoutRect.width - bl - ps.Number(StyleProperty.BorderRightWidth));
        float pbH = MathF.Max(0, e._layoutRect.height - bt - ps.Number(StyleProperty.BorderBottomWidth));
        // The flow loop skips absolute children, so their edges are computed here, before their
        // own children are laid out.
        ComputeEdges(c, pbW);
        float ml = Margin(c, StyleProperty.MarginLeft, pbW), mr = Margin(c, StyleProperty.MarginRight, pbW);
        float mt = Margin(c, StyleProperty.MarginTop, pbW), mb = Margin(c, StyleProperty.MarginBottom, pbW);
        float left = s.Len(StyleProperty.Left).Resolve(pbW), right = s.Len(StyleProperty.Right).Resolve(pbW);
        float top = s.Len(StyleProperty.Top).Resolve(pbH), bottom = s.Len(StyleProperty.Bottom).Resolve(pbH);

        float w = s.Len(StyleProperty.Width).Resolve(pbW);
        float h = s.Len(StyleProperty.Height).Resolve(pbH);
        // Two opposite offsets determine an automatic size: 200 wide with left 10, right 20 and no
        // margins gives 170. A size given by styles takes precedence.
        if (float.IsNaN(w) && !float.IsNaN(left) && !float.IsNaN(right)) w = pbW - left - right - ml - mr;
        if (float.IsNaN(h) && !float.IsNaN(top) && !float.IsNaN(bottom)) h = pbH - top - bottom - mt - mb;
        if (!float.IsNaN(w)) w = Clamp(w, MinOf(c, true, pbW), MaxOf(c, true, pbW));
        if (float.IsNaN(w) || float.IsNaN(h))
        {
            var (mw, mh) = MeasureContent(c, w, pbW);
            if (float.IsNaN(w)) w = Clamp(mw, MinOf(c, true, pbW), MaxOf(c, true, pbW));
            if (float.IsNaN(h)) h = mh;
        }
        h = Clamp(h, MinOf(c, false, pbH), MaxOf(c, false, pbH));

        // Left wins over right; with neither, the box starts at the parent's content edge,
        // wherever the flow children are. The border is added back because rectangles are relative
        // to the parent's border box.
        float x = !float.IsNaN(left) ? bl + left + ml
            : !float.IsNaN(right) ? bl + pbW - right - mr - w
            : e._contentLeft + ml;
        float y = !float.IsNaN(top) ? bt + top + mt
            : !float.IsNaN(bottom) ? bt + pbH - bottom - mb - h
            : e._contentTop + mt;
        c._layoutRect = new UiRect(x, y, MathF.Max(0, w), MathF.Max(0, h));
    }
}
