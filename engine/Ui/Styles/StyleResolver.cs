namespace Engine.Ui;

/// <summary>
/// The cascade: for each element whose classes, name, pseudo-states, inline style or sheets changed (and for all
/// its descendants), match the rules of the sheets in scope, order them by specificity then source order, apply
/// their declarations and the inline style, and start transitions where a shown value changes.
/// </summary>
internal sealed class StyleResolver
{
    private readonly struct Match(StyleRule rule, int sheetIndex)
    {
        public readonly StyleRule rule = rule;
        public readonly int sheetIndex = sheetIndex;
    }

    private readonly List<StyleSheet> _sheets = new();
    private readonly List<Match> _matches = new();
    private readonly ComputedStyle _scratch = new();
    private readonly List<VisualElement> _customResolved = new();
    private readonly List<VisualElement> _animating;
    private readonly System.Text.StringBuilder _substitution = new();

    public StyleResolver(List<VisualElement> animating) => _animating = animating;

    public bool layoutChanged;
    public bool repaintChanged;

    /// <summary>Elements whose custom properties were resolved in the last pass (they get a custom-style event).</summary>
    public List<VisualElement> customResolved => _customResolved;

    // every sheet met in the last pass with the version it had, so a reload of any of them is noticed
    private readonly List<(StyleSheet sheet, int version)> _seen = new();

    public bool SheetsChanged()
    {
        foreach (var (sheet, version) in _seen) if (sheet.version != version) return true;
        return false;
    }

    private void See(StyleSheet sheet)
    {
        foreach (var (known, _) in _seen) if (known == sheet) return;
        _seen.Add((sheet, sheet.version));
    }

    public void Resolve(VisualElement root, StyleSheet defaultSheet, StyleSheet? theme, UiLog log)
    {
        _seen.Clear();
        See(defaultSheet);
        if (theme != null) See(theme);
        _sheets.Clear();
        _sheets.Add(defaultSheet);
        if (theme != null) _sheets.Add(theme);
        _customResolved.Clear();
        Walk(root, null, false, log);
    }

    private void Walk(VisualElement e, VisualElement? parent, bool forced, UiLog log)
    {
        int pushed = 0;
        if (e.attachedSheets is { } own)
        {
            foreach (var sheet in own) { _sheets.Add(sheet); See(sheet); }
            pushed = own.Count;
        }
        bool restyle = forced || e._styleDirty;
        if (restyle) ResolveElement(e, parent, log);
        foreach (var child in e._children) Walk(child, e, restyle, log);
        if (pushed > 0) _sheets.RemoveRange(_sheets.Count - pushed, pushed);
    }

    private void ResolveElement(VisualElement e, VisualElement? parent, UiLog log)
    {
        e._styleDirty = false;
        _matches.Clear();
        for (int si = 0; si < _sheets.Count; si++)
        {
            var rules = _sheets[si].rules;
            for (int ri = 0; ri < rules.Length; ri++)
                if (rules[ri].selector.Matches(e)) Insert(new Match(rules[ri], si));
        }

        // custom properties inherit, then the matched rules add theirs in cascade order
        bool hadCustom = e._customProperties is { Count: > 0 };
        int customHash = CustomHash(e._customProperties);
        if (parent?._customProperties is { Count: > 0 } inherited || HasCustom())
        {
            var props = e._customProperties ??= new Dictionary<string, string>(StringComparer.Ordinal);
            props.Clear();
            if (parent?._customProperties is { } fromParent)
                foreach (var pair in fromParent) props[pair.Key] = pair.Value;
            foreach (var m in _matches)
                foreach (var c in m.rule.customProperties) props[c.name] = c.value;
        }
        else e._customProperties?.Clear();

        var next = _scratch;
        next.Reset(parent?._target);
        foreach (var m in _matches)
        {
            foreach (var d in m.rule.declarations)
            {
                if (d.rawValue == null) { next[d.property] = d.value; continue; }
                if (TrySubstitute(d, e._customProperties, _sheets[m.sheetIndex].path, log, out var value)) next[d.property] = value;
            }
        }
        var inline = e.style;
        if (inline.mask != 0)
            for (int p = 0; p < StylePropertyInfo.Count; p++)
                if ((inline.mask & (1UL << p)) != 0) next.values[p] = inline.values[p];

        ApplyChanges(e, next);
        e._styleResolvedOnce = true;

        bool hasCustom = e._customProperties is { Count: > 0 };
        if (hasCustom || hadCustom && customHash != CustomHash(e._customProperties)) _customResolved.Add(e);
    }

    private bool HasCustom()
    {
        foreach (var m in _matches) if (m.rule.customProperties.Length > 0) return true;
        return false;
    }

    private static int CustomHash(Dictionary<string, string>? props)
    {
        if (props == null) return 0;
        int hash = props.Count;
        foreach (var pair in props) hash ^= pair.Key.GetHashCode() * 31 + pair.Value.GetHashCode();
        return hash;
    }

    private void Insert(Match match)
    {
        // keep the list ordered by specificity, then sheet, then rule order; equal keys keep arrival order
        int i = _matches.Count;
        while (i > 0 && Compare(_matches[i - 1], match) > 0) i--;
        _matches.Insert(i, match);
    }

    private static int Compare(Match a, Match b)
    {
        int c = a.rule.selector.specificity.CompareTo(b.rule.selector.specificity);
        if (c != 0) return c;
        c = a.sheetIndex.CompareTo(b.sheetIndex);
        return c != 0 ? c : a.rule.order.CompareTo(b.rule.order);
    }

    private bool TrySubstitute(StyleDeclaration d, Dictionary<string, string>? props, string path, UiLog log, out StyleValue value)
    {
        value = default;
        string raw = d.rawValue!;
        _substitution.Clear();
        int i = 0;
        while (i < raw.Length)
        {
            int at = raw.IndexOf("var(", i, StringComparison.Ordinal);
            if (at < 0) { _substitution.Append(raw, i, raw.Length - i); break; }
            _substitution.Append(raw, i, at - i);
            int close = raw.IndexOf(')', at);
            if (close < 0) return false;
            // spans, not substrings: an element restyled every frame (a tweened scale) allocates nothing here
            var inner = raw.AsSpan(at + 4, close - at - 4);
            int comma = inner.IndexOf(',');
            var name = (comma < 0 ? inner : inner[..comma]).Trim();
            if (props != null && Find(props, name) is { } found) _substitution.Append(found);
            else if (comma >= 0) _substitution.Append(inner[(comma + 1)..].Trim());
            else return false;
            i = close + 1;
        }
        if (d.lastSubstituted is { } last && _substitution.Equals(last.AsSpan()))
        {
            value = d.lastSubstitutedValue;
            return d.lastSubstitutedValid;
        }
        string text = _substitution.ToString();
        d.lastSubstituted = text;
        d.lastSubstitutedValid = StyleValueParser.TryParse(d.property, text, out value, out string? error);
        d.lastSubstitutedValue = value;
        if (!d.lastSubstitutedValid) log.Warning(StyleSheetParser.Where(path, d.line) + "bad value '" + text + "' after var(): " + error);
        return d.lastSubstitutedValid;
    }

    private static string? Find(Dictionary<string, string> props, ReadOnlySpan<char> name)
    {
        if (props.TryGetAlternateLookup<ReadOnlySpan<char>>(out var byName)) return byName.TryGetValue(name, out string? v) ? v : null;
        return props.TryGetValue(name.ToString(), out string? found) ? found : null;
    }

    private void ApplyChanges(VisualElement e, ComputedStyle next)
    {
        var target = e._target;
        var current = e._current;
        if (!e._styleResolvedOnce)
        {
            target.CopyFrom(next);
            current.CopyFrom(next);
            layoutChanged = true;
            repaintChanged = true;
            return;
        }
        for (int p = 0; p < StylePropertyInfo.Count; p++)
        {
            var property = (StyleProperty)p;
            if (next.values[p].Equals(target.values[p])) continue;
            target.values[p] = next.values[p];
            if (StylePropertyInfo.AffectsLayout(property)) layoutChanged = true;
            repaintChanged = true;
            if (!StartTransition(e, property, next)) { CancelTransition(e, property); current.values[p] = next.values[p]; }
        }
    }

    private bool StartTransition(VisualElement e, StyleProperty property, ComputedStyle next)
    {
        if (!StylePropertyInfo.IsAnimatable(property)) return false;
        var properties = next.transitionProperties;
        int index = -1;
        for (int i = 0; i < properties.Length; i++)
            if (properties[i] == property || properties[i] == StyleProperty.All || SameFamily(properties[i], property)) index = i;
        if (index < 0) return false;
        var durations = next.transitionDurations;
        var delays = next.transitionDelays;
        var easings = next.transitionEasings;
        float duration = durations.Length == 0 ? 0 : durations[index % durations.Length];
        if (duration <= 0) return false;
        var from = e._current.values[(int)property];
        var to = next.values[(int)property];
        if (from.unit0 != to.unit0 || from.unit1 != to.unit1 || !IsNumericUnit(to.unit0)) return false;

        var list = e._transitions ??= new List<ActiveTransition>(2);
        ActiveTransition? t = null;
        foreach (var existing in list) if (existing.property == property) { t = existing; break; }
        if (t == null) { t = new ActiveTransition(); list.Add(t); }
        t.property = property;
        t.from = from;
        t.to = to;
        t.duration = duration;
        t.delay = delays.Length == 0 ? 0 : delays[index % delays.Length];
        t.easing = easings.Length == 0 ? EasingMode.Ease : easings[index % easings.Length];
        t.elapsed = 0;
        if (!e._inAnimatingList) { e._inAnimatingList = true; _animating.Add(e); }
        return true;
    }

    private static bool IsNumericUnit(LengthUnit unit) => unit is LengthUnit.Pixel or LengthUnit.Percent;

    // "margin", "padding", "border-color" and "border-width" in transition-property name their first side
    private static bool SameFamily(StyleProperty listed, StyleProperty property) => listed switch
    {
        StyleProperty.MarginLeft => property is >= StyleProperty.MarginLeft and <= StyleProperty.MarginBottom,
        StyleProperty.PaddingLeft => property is >= StyleProperty.PaddingLeft and <= StyleProperty.PaddingBottom,
        StyleProperty.BorderLeftColor => property is >= StyleProperty.BorderLeftColor and <= StyleProperty.BorderBottomColor,
        StyleProperty.BorderLeftWidth => property is >= StyleProperty.BorderLeftWidth and <= StyleProperty.BorderBottomWidth,
        _ => false,
    };

    private static void CancelTransition(VisualElement e, StyleProperty property)
    {
        var list = e._transitions;
        if (list == null) return;
        for (int i = 0; i < list.Count; i++)
            if (list[i].property == property) { list.RemoveAt(i); return; }
    }

    /// <summary>Moves every running transition on by the frame step; finished ones leave their end value.</summary>
    public void AdvanceTransitions(float deltaTime)
    {
        for (int i = _animating.Count - 1; i >= 0; i--)
        {
            var e = _animating[i];
            var list = e._transitions;
            if (list != null)
            {
                for (int k = list.Count - 1; k >= 0; k--)
                {
                    var t = list[k];
                    t.elapsed += deltaTime;
                    bool done = t.Evaluate(out var value);
                    e._current.values[(int)t.property] = value;
                    if (StylePropertyInfo.AffectsLayout(t.property)) layoutChanged = true;
                    repaintChanged = true;
                    if (done) list.RemoveAt(k);
                }
            }
            if (list == null || list.Count == 0)
            {
                e._inAnimatingList = false;
                _animating.RemoveAt(i);
            }
        }
    }
}
