namespace Engine.Ui;

/// <summary>A property and its value as one rule (or an inline style) gives it.</summary>
internal sealed class StyleDeclaration
{
    public StyleDeclaration(StyleProperty property, StyleValue value, int line)
    {
        this.property = property;
        this.value = value;
        this.line = line;
    }

    /// <summary>A declaration whose value refers to custom properties with var(); parsed when a style resolves.</summary>
    public StyleDeclaration(StyleProperty property, string rawValue, int line)
    {
        this.property = property;
        this.rawValue = rawValue;
        this.line = line;
        template = VarTemplate.Parse(rawValue);
        substitutions = new SubstitutionCache();
    }

    public readonly StyleProperty property;
    public StyleValue value;
    public readonly int line;

    /// <summary>Set for values that use var(); the value is substituted and parsed at resolution.</summary>
    public readonly string? rawValue;

    /// <summary>With <see cref="rawValue"/>: its pieces around the references, and the texts met so far.</summary>
    public readonly VarTemplate? template;
    public readonly SubstitutionCache? substitutions;
}
