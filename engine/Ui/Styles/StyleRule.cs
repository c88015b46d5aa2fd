namespace Engine.Ui;

/// <summary>A block of declarations with the selectors that pick it; one rule per selector of a comma group.</summary>
internal sealed class StyleRule(Selector selector, StyleDeclaration[] declarations, CustomPropertyDeclaration[] customProperties, int order, int line)
{
    public readonly Selector selector = selector;
    public readonly StyleDeclaration[] declarations = declarations;
    public readonly CustomPropertyDeclaration[] customProperties = customProperties;

    /// <summary>Position in its sheet; later rules win over earlier ones of the same specificity.</summary>
    public readonly int order = order;
    public readonly int line = line;
}
