namespace Engine.Ui;

/// <summary>
/// A parsed UI document (or template): elements with their kinds and attributes, the sheets it uses and the
/// templates it declares. <see cref="Instantiate"/> clones it into a new tree. A live reload replaces the content in
/// place and raises <see cref="reloaded"/>, so the screens that show it can rebuild.
/// </summary>
public sealed class UiDocumentAsset
{
    internal UiDocumentAsset(string path, List<UiNode> roots, List<StyleSheet> sheets, UiLog log)
    {
        this.path = path;
        _roots = roots;
        _sheets = sheets;
        _log = log;
        WatchTemplates(roots);
    }

    // a reloaded template changes every document that clones it
    private void WatchTemplates(List<UiNode> nodes)
    {
        foreach (var node in nodes)
        {
            if (node.template != null && _watched.Add(node.template)) node.template.reloaded += OnTemplateReloaded;
            WatchTemplates(node.children);
        }
    }

    private readonly HashSet<UiDocumentAsset> _watched = new();

    private void OnTemplateReloaded(UiDocumentAsset template)
    {
        version++;
        reloaded?.Invoke(this);
    }

    private List<UiNode> _roots;
    private List<StyleSheet> _sheets;
    private readonly UiLog _log;
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    public string path { get; }

    /// <summary>Increases each time a reload replaced the content.</summary>
    public int version { get; private set; }

    /// <summary>Raised on the main thread after a reload replaced the content.</summary>
    public event Action<UiDocumentAsset>? reloaded;

    public IReadOnlyList<StyleSheet> styleSheets => _sheets;

    /// <summary>Parses document text; a document that cannot be read raises <see cref="UiDocumentException"/>.</summary>
    public static UiDocumentAsset Parse(string xml, string path, UiAssets? assets = null, UiLog? log = null) =>
        UiDocumentParser.Parse(xml, path, assets, log ?? assets?.log ?? UiLog.shared);

    /// <summary>A new tree: a container holding the document's sheets and a clone of its elements.</summary>
    public TemplateContainer Instantiate()
    {
        var container = new TemplateContainer(path) { templateSource = this };
        CloneTree(container);
        return container;
    }

    /// <summary>Clones the document's elements into <paramref name="target"/> and attaches its sheets there.</summary>
    public void CloneTree(VisualElement target)
    {
        ArgumentNullException.ThrowIfNull(target);
        foreach (var sheet in _sheets) target.AddStyleSheet(sheet);
        foreach (var node in _roots) target.Add(Create(node));
    }

    private VisualElement Create(UiNode node)
    {
        VisualElement element;
        if (node.template != null)
        {
            var instance = node.template.Instantiate();
            instance.templateId = node.templateName ?? node.template.path;
            element = instance;
        }
        else
        {
            element = UiElementRegistry.Create(node.kind)
                ?? throw new UiDocumentException(path, node.line, "unknown element kind '" + node.kind + "'");
        }
        element.ApplyAttributes(new UiAttributes(path, node.line, new UiLog(ReportOnce), node.attributes));
        foreach (var sheet in node.sheets) element.AddStyleSheet(sheet);
        foreach (var child in node.children) element.Add(Create(child));
        return element;
    }

    // clones of one template repeat the same attribute warnings; say each once
    private void ReportOnce(UiLogLevel level, string message)
    {
        lock (_reported)
            if (!_reported.Add(message)) return;
        _log.sink?.Invoke(level, message);
    }

    internal void ReplaceWith(UiDocumentAsset other)
    {
        _roots = other._roots;
        _sheets = other._sheets;
        WatchTemplates(_roots);
        lock (_reported) _reported.Clear();
        version++;
        reloaded?.Invoke(this);
    }

    public override string ToString() => path;
}
