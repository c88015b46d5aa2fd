namespace Engine.Ui;

/// <summary>
/// A declaration's value split around its var() references, read once when the sheet is parsed, so that resolving
/// it joins known pieces and builds no string: literals[0], reference 0, literals[1], ..., literals[n].
/// </summary>
internal sealed class VarTemplate
{
    private VarTemplate(string[] literals, string[] names, string?[] fallbacks, bool valid)
    {
        this.literals = literals;
        this.names = names;
        this.fallbacks = fallbacks;
        this.valid = valid;
        isSingle = valid && names.Length == 1 && literals[0].Length == 0 && literals[1].Length == 0;
    }

    public readonly string[] literals;
    public readonly string[] names;

    /// <summary>The text after the comma of each reference, or null when it has none.</summary>
    public readonly string?[] fallbacks;

    /// <summary>False when a var( is never closed: the declaration then never applies.</summary>
    public readonly bool valid;

    /// <summary>The whole value is one reference: its text is the property's (or the fallback's) own string.</summary>
    public readonly bool isSingle;

    public static VarTemplate Parse(string raw)
    {
        var literals = new List<string>();
        var names = new List<string>();
        var fallbacks = new List<string?>();
        int i = 0;
        while (true)
        {
            int at = raw.IndexOf("var(", i, StringComparison.Ordinal);
            if (at < 0) { literals.Add(raw[i..]); break; }
            literals.Add(raw[i..at]);
            // the reference ends at its own closing parenthesis, so a fallback may hold rgba(...)
            int depth = 0, close = -1, comma = -1;
            for (int k = at + 4; k < raw.Length; k++)
            {
                char c = raw[k];
                if (c == '(') depth++;
                else if (c == ')') { if (depth == 0) { close = k; break; } depth--; }
                else if (c == ',' && depth == 0 && comma < 0) comma = k;
            }
            if (close < 0) return new VarTemplate([raw], [], [], valid: false);
            int nameEnd = comma < 0 ? close : comma;
            names.Add(raw[(at + 4)..nameEnd].Trim());
            fallbacks.Add(comma < 0 ? null : raw[(comma + 1)..close].Trim());
            i = close + 1;
        }
        return new VarTemplate(literals.ToArray(), names.ToArray(), fallbacks.ToArray(), valid: true);
    }
}
