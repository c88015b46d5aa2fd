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
    private readonly ComputedStyle _scratch = new(initial: true);
    private readonly Dictionary<string, string> _customScratch = new(StringComparer.Ordinal);
    private readonly List<VisualElement> _customResolved = new();
    private readonly List<VisualElement> _animating;
    // ended transitions, kept for the next: a class change that starts some makes none once a few have run
    // a few made ahead: the first transitions of play (a score cell, the win's popup) take them
    private readonly Stack<ActiveTransition> _spareTransitions = SpareTransitions(8);
    private char[] _substitution = new char[64];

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
        Walk(root, null, false, Handed.None, log);
    }

    // what a restyled element hands down: whether its children must compute again though their own inputs did not change
    [Flags]
    private enum Handed
    {
        None = 0,
        Inherited = 1,
        Custom = 2,
    }

    private void Walk(VisualElement e, VisualElement? parent, bool forced, Handed fromParent, UiLog log)
    {
        int pushed = 0;
        if (e.attachedSheets is { } own)
        {
            foreach (var sheet in own) { _sheets.Add(sheet); See(sheet); }
            pushed = own.Count;
        }
        bool restyle = forced || e._styleDirty;
        var handed = restyle ? ResolveElement(e, parent, fromParent, log) : Handed.None;
        foreach (var child in e._children) Walk(child, e, restyle, handed, log);
        if (pushed > 0) _sheets.RemoveRange(_sheets.Count - pushed, pushed);
    }

    private Handed ResolveElement(VisualElement e, VisualElement? parent, Handed fromParent, UiLog log)
    {
        e._styleDirty = false;
        _matches.Clear();
        ulong bloom = e.selectorBloom;
        for (int si = 0; si < _sheets.Count; si++)
        {
            var rules = _sheets[si].rules;
            for (int ri = 0; ri < rules.Length; ri++)
            {
                var rule = rules[ri];
                if ((rule.subjectBloom & bloom) == rule.subjectBloom && rule.selector.Matches(e)) Insert(new Match(rule, si));
            }
        }

        bool hadCustom = e._customProperties != null;
        bool customChanged = UpdateCustomProperties(e, parent, fromParent);
        var handed = customChanged ? Handed.Custom : Handed.None;

        // the same rules, inline style, inherited values and variables as last time give the same style: a class
        // toggled on a root restyles its whole tree, and most of it computes nothing
        var inline = e.style;
        bool same = e._styleResolvedOnce && fromParent == Handed.None && !customChanged
            && inline.version == e._inlineVersion && SameMatches(e);
        if (!same)
        {
            KeepMatches(e);
            e._inlineVersion = inline.version;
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
            for (ulong bits = inline.mask; bits != 0; bits &= bits - 1)
            {
                int p = System.Numerics.BitOperations.TrailingZeroCount(bits);
                next[(StyleProperty)p] = inline.values[p];
            }
            if (ApplyChanges(e, next)) handed |= Handed.Inherited;
            e._styleResolvedOnce = true;
        }

        // a set that went away is news too: the element hears that it has none now
        if (hadCustom || e._customProperties != null) _customResolved.Add(e);
        return handed;
    }

    /// <summary>Sets the custom properties the element sees; true when they may differ from what it saw before.</summary>
    private bool UpdateCustomProperties(VisualElement e, VisualElement? parent, Handed fromParent)
    {
        // an element whose rules add none sees its parent's set as it is (shared, not copied)
        var inherited = parent?._customProperties;
        if (!HasCustom())
        {
            var seen = inherited is { Count: > 0 } ? inherited : null;
            bool changed = !ReferenceEquals(seen, e._customProperties) || (seen != null && (fromParent & Handed.Custom) != 0);
            e._customProperties = seen;
            return changed;
        }
        var next = _customScratch;
        next.Clear();
        if (inherited != null)
            foreach (var pair in inherited) next[pair.Key] = pair.Value;
        foreach (var m in _matches)
            foreach (var c in m.rule.customProperties) next[c.name] = c.value;
        var own = e._ownCustomProperties ??= new Dictionary<string, string>(StringComparer.Ordinal);
        if (ReferenceEquals(e._customProperties, own) && SameEntries(own, next)) return false;
        own.Clear();
        foreach (var pair in next) own[pair.Key] = pair.Value;
        e._customProperties = own;
        return true;
    }

    private static bool SameEntries(Dictionary<string, string> a, Dictionary<string, string> b)
    {
        if (a.Count != b.Count) return false;
        foreach (var pair in b)
            if (!a.TryGetValue(pair.Key, out string? value) || !string.Equals(value, pair.Value, StringComparison.Ordinal)) return false;
        return true;
    }

    private bool SameMatches(VisualElement e)
    {
        var kept = e._matchedRules;
        if (kept == null || e._matchedCount != _matches.Count) return false;
        for (int i = 0; i < _matches.Count; i++)
            if (!ReferenceEquals(kept[i], _matches[i].rule)) return false;
        return true;
    }

    private void KeepMatches(VisualElement e)
    {
        if (e._matchedRules == null || e._matchedRules.Length < _matches.Count)
            e._matchedRules = new StyleRule[Math.Max(4, _matches.Count)];
        for (int i = 0; i < _matches.Count; i++) e._matchedRules[i] = _matches[i].rule;
        for (int i = _matches.Count; i < e._matchedCount; i++) e._matchedRules[i] = null;
        e._matchedCount = _matches.Count;
    }

    private bool HasCustom()
    {
        foreach (var m in _matches) if (m.rule.customProperties.Length > 0) return true;
        return false;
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
        var template = d.template!;
        if (!template.valid) return false;
        // one reference for the whole value (the usual case) gives a string that exists already
        string? whole = null;
        int length = 0;
        if (template.isSingle)
        {
            if (!TryLookUp(template, 0, props, out whole)) return false;
        }
        else
        {
            var names = template.names;
            for (int i = 0; i < names.Length; i++)
            {
                Append(template.literals[i], ref length);
                if (!TryLookUp(template, i, props, out string found)) return false;
                Append(found, ref length);
            }
            Append(template.literals[names.Length], ref length);
        }
        ReadOnlySpan<char> text = whole != null ? whole.AsSpan() : _substitution.AsSpan(0, length);
        var cache = d.substitutions!;
        if (cache.TryGet(whole, text, out value, out bool valid)) return valid;

        string made = whole ?? new string(text);
        valid = StyleValueParser.TryParse(d.property, made, out value, out string? error);
        cache.Add(made, value, valid);
        if (!valid) log.Warning(StyleSheetParser.Where(path, d.line) + "bad value '" + made + "' after var(): " + error);
        return valid;
    }

    private static bool TryLookUp(VarTemplate template, int index, Dictionary<string, string>? props, out string text)
    {
        if (props != null && props.TryGetValue(template.names[index], out string? found)) { text = found; return true; }
        text = template.fallbacks[index] ?? "";
        return template.fallbacks[index] != null;
    }

    private void Append(string piece, ref int length)
    {
        if (length + piece.Length > _substitution.Length) Array.Resize(ref _substitution, Math.Max(_substitution.Length * 2, length + piece.Length));
        piece.CopyTo(0, _substitution, length, piece.Length);
        length += piece.Length;
    }

    /// <summary>Moves the element to the new style; true when an inherited property changed (its children must compute again).</summary>
    private bool ApplyChanges(VisualElement e, ComputedStyle next)
    {
        var target = e._target;
        var current = e._current;
        // An element whose style names transitions gets its list when the style is first resolved (the screen's
        // making), not at its first transition, which comes in the middle of play.
        if (e._transitions is null && next.transitionProperties.Length > 0) e._transitions = new List<ActiveTransition>(Math.Max(2, next.transitionProperties.Length));
        if (!e._styleResolvedOnce)
        {
            target.CopyFrom(next);
            current.CopyFrom(next);
            layoutChanged = true;
            repaintChanged = true;
            return true;
        }
        bool inherited = false;
        // what neither style touched holds the initial value in both
        for (ulong bits = next.touched | target.touched; bits != 0; bits &= bits - 1)
        {
            int p = System.Numerics.BitOperations.TrailingZeroCount(bits);
            if (next.values[p].Equals(target.values[p])) continue;
            var property = (StyleProperty)p;
            target.values[p] = next.values[p];
            if (StylePropertyInfo.AffectsLayout(property)) layoutChanged = true;
            if (StylePropertyInfo.IsInherited(property)) inherited = true;
            repaintChanged = true;
            if (!StartTransition(e, property, next)) { CancelTransition(e, property); current.values[p] = next.values[p]; }
        }
        target.touched = next.touched;
        return inherited;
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
        if (t == null)
        {
            if (!_spareTransitions.TryPop(out t)) t = new ActiveTransition();
            list.Add(t);
        }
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

    private static Stack<ActiveTransition> SpareTransitions(int count)
    {
        var spares = new Stack<ActiveTransition>(count);
        for (int i = 0; i < count; i++) spares.Push(new ActiveTransition());
        return spares;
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

    private void CancelTransition(VisualElement e, StyleProperty property)
    {
        var list = e._transitions;
        if (list == null) return;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].property != property) continue;
            _spareTransitions.Push(list[i]);
            list.RemoveAt(i);
            return;
        }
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
                    if (!done) continue;
                    list.RemoveAt(k);
                    _spareTransitions.Push(t);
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
