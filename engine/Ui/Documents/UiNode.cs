namespace Engine.Ui;

/// <summary>One element of a parsed document, before it is cloned into a tree.</summary>
internal sealed class UiNode
{
    public string kind = "";
    public int line;
    public List<KeyValuePair<string, string>> attributes = new();
    public List<UiNode> children = new();

    /// <summary>Sheets declared inside this element (they apply to it and its descendants).</summary>
    public List<StyleSheet> sheets = new();

    /// <summary>For a template instance, the template it clones.</summary>
    public UiDocumentAsset? template;
    public string? templateName;
}
