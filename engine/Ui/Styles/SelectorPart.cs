namespace Engine.Ui;

/// <summary>One compound selector: an optional kind, an optional name, classes and pseudo-classes, all required.</summary>
internal sealed class SelectorPart
{
    public string? kind;
    public string? name;
    public string[] classes = [];
    public PseudoStates pseudo;

    /// <summary>The bits of the kind, name and classes (see <see cref="SelectorBloom"/>).</summary>
    public ulong bloom;

    /// <summary>How this part relates to the part on its right: true for "&gt;" (child), false for white space (descendant).</summary>
    public bool childOfNext;

    public bool Matches(VisualElement element)
    {
        if ((element.selectorBloom & bloom) != bloom) return false;
        if (kind != null && !string.Equals(kind, element.typeName, StringComparison.Ordinal)) return false;
        if (name != null && !string.Equals(name, element.name, StringComparison.Ordinal)) return false;
        if ((element.pseudoStates & pseudo) != pseudo) return false;
        for (int i = 0; i < classes.Length; i++)
            if (!element.ClassListContains(classes[i])) return false;
        return true;
    }
}
