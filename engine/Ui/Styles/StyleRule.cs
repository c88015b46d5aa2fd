namespace Engine.Ui;

/// <summary>A block of declarations with the selectors that pick it; one rule per selector of a comma group.</summary>
internal sealed class StyleRule(Selector selector, StyleDeclaration[] declarations, CustomPropertyDeclaration[] customProperties, int order, int line)
{
    public readonly Selector selector = selector;

    /// <summary>The selector bits of the subject part, here so that the cascade rejects most rules on one load.</summary>
    public readonly ulong subjectBloom = selector.parts[^1].bloom;
    public readonly StyleDeclaration[] declarations = declarations;
    public readonly CustomPropertyDeclaration[] customProperties = customProperties;

    /// <summary>Position in its sheet; later rules win over earlier ones of the same specificity.</summary>
    public readonly int order = order;
    public readonly int line = line;
}
