/*
 * Turns selector text into compound parts and tests elements against them. Parse reads left to
 * right, storing each combinator on the part to its left, and returns either a selector or an
 * error text. The constructor then derives the specificity that StyleResolver sorts rules by, and
 * fills in each part's bloom bits, which SelectorPart.Matches checks first. Matching starts at the
 * last part and climbs through the element's parents.
 */
namespace Engine.Ui;

/// <summary>A complex selector: compound parts joined by descendant or child combinators, matched right to left.</summary>
internal sealed class Selector
{
    public Selector(SelectorPart[] parts, string text)
    {
        this.parts = parts;
        this.text = text;
        int ids = 0, classes = 0, kinds = 0;
        foreach (var part in parts)
        {
            if (part.name != null) ids++;
            // Each distinct pseudo-class weighs as much as a class, since each is one bit of the
            // flags.
            classes += part.classes.Length + System.Numerics.BitOperations.PopCount((uint)part.pseudo);
            if (part.kind != null) kinds++;
        }
        // "Button.primary:hover > #Title .label" has one name, three classes or states and one
        // kind, giving 10301. The ranking of the groups holds while classes and kinds each number
        // fewer than 100.
        specificity = ids * 10000 + classes * 100 + kinds;
        foreach (var part in parts)
        {
            usedPseudo |= part.pseudo;
            // Must follow the filling of kind, name and classes; bits that lag behind them would
            // make Matches reject or admit elements on old data.
            part.bloom = SelectorBloom.Of(part);
        }
    }

    /// <summary>Left to right as written; the last part is the subject.</summary>
    public readonly SelectorPart[] parts;
    public readonly string text;
    public readonly int specificity;
    public readonly PseudoStates usedPseudo;

    public bool Matches(VisualElement element) => MatchFrom(parts.Length - 1, element);

    private bool MatchFrom(int index, VisualElement element)
    {
        if (!parts[index].Matches(element)) return false;
        if (index == 0) return true;
        var previous = parts[index - 1];
        // A child combinator allows one candidate, the direct parent, so a failure there ends this
        // branch.
        if (previous.childOfNext)
            return element.parent is { } parent && MatchFrom(index - 1, parent);
        // The nearest matching ancestor may fail further up, so farther ones are tried too. For "A
        // > B C", an inner B whose parent is not A is passed over for an outer B whose parent is.
        for (var ancestor = element.parent; ancestor != null; ancestor = ancestor.parent)
            if (MatchFrom(index - 1, ancestor)) return true;
        return false;
    }

    /// <summary>Parses one selector ("Button.primary:hover &gt; #Title .label"); null with an error on bad syntax.</summary>
    public static Selector? Parse(string text, out string? error)
    {
        error = null;
        var parts = new List<SelectorPart>();
        int i = 0;
        bool pendingChild = false;
        text = text.Trim();
        while (i < text.Length)
        {
            char c = text[i];
            if (char.IsWhiteSpace(c)) { i++; continue; }
            if (c == '>')
            {
                if (parts.Count == 0 || pendingChild) { error = "misplaced '>'"; return null; }
                pendingChild = true;
                i++;
                continue;
            }
            var part = new SelectorPart();
            var classes = new List<string>();
            int start = i;
            if (c == '*') i++;
            else if (IsNameChar(c)) { part.kind = ReadName(text, ref i); }
            while (i < text.Length && text[i] is '.' or '#' or ':')
            {
                char marker = text[i++];
                string name = ReadName(text, ref i);
                if (name.Length == 0) { error = "missing name after '" + marker + "'"; return null; }
                if (marker == '.') classes.Add(name);
                else if (marker == '#') part.name = name;
                else
                {
                    var state = name switch
                    {
                        "hover" => PseudoStates.Hover,
                        "active" => PseudoStates.Active,
                        "disabled" => PseudoStates.Disabled,
                        "focus" => PseudoStates.Focus,
                        "root" => PseudoStates.Root,
                        _ => PseudoStates.None,
                    };
                    if (state == PseudoStates.None) { error = "unsupported pseudo-class ':" + name + "'"; return null; }
                    part.pseudo |= state;
                }
            }
            // Nothing was consumed, as with "[", so stopping here also keeps the outer loop from
            // running forever on the same character.
            if (i == start) { error = "unexpected '" + c + "'"; return null; }
            part.classes = classes.ToArray();
            // The combinator is known only once the next part is read: in "A > B C", A gets true
            // when B is reached and B gets false when C is.
            if (parts.Count > 0) parts[^1].childOfNext = pendingChild;
            pendingChild = false;
            parts.Add(part);
        }
        if (parts.Count == 0) { error = "empty selector"; return null; }
        if (pendingChild) { error = "selector ends with '>'"; return null; }
        return new Selector(parts.ToArray(), text);
    }

    private static bool IsNameChar(char c) => char.IsLetterOrDigit(c) || c is '-' or '_';

    private static string ReadName(string text, ref int i)
    {
        int start = i;
        while (i < text.Length && IsNameChar(text[i])) i++;
        return text[start..i];
    }
}
