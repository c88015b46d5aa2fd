namespace Engine.Ui;

/// <summary>
/// A document shown on a panel: its cloned tree is a root of the panel at a sort order. When the document is
/// reloaded from disk the tree is cloned anew and <see cref="reloaded"/> tells the owner (which restarts its screen).
/// </summary>
public sealed class PanelDocument : IDisposable
{
    public PanelDocument(UiPanel panel, UiDocumentAsset asset, int sortOrder = 0)
    {
        this.panel = panel ?? throw new ArgumentNullException(nameof(panel));
        this.asset = asset ?? throw new ArgumentNullException(nameof(asset));
        this.sortOrder = sortOrder;
        _onReloaded = OnAssetReloaded;
        rootVisualElement = asset.Instantiate();
        panel.AddDocumentRoot(rootVisualElement, sortOrder);
        asset.reloaded += _onReloaded;
    }

    private readonly Action<UiDocumentAsset> _onReloaded;
    private bool _disposed;
    private UiRect? _placement;

    public UiPanel panel { get; }
    public UiDocumentAsset asset { get; }
    public int sortOrder { get; }

    public TemplateContainer rootVisualElement { get; private set; }

    /// <summary>Lays the root out in a rectangle of the panel (panel units), or over the whole panel with none.</summary>
    public void Place(UiRect? rect)
    {
        _placement = rect;
        panel.PlaceDocumentRoot(rootVisualElement, rect);
    }

    /// <summary>Raised after a reload replaced <see cref="rootVisualElement"/>.</summary>
    public event Action<PanelDocument>? reloaded;

    private void OnAssetReloaded(UiDocumentAsset _)
    {
        if (_disposed) return;
        panel.RemoveDocumentRoot(rootVisualElement);
        rootVisualElement = asset.Instantiate();
        panel.AddDocumentRoot(rootVisualElement, sortOrder);
        panel.PlaceDocumentRoot(rootVisualElement, _placement);
        reloaded?.Invoke(this);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        asset.reloaded -= _onReloaded;
        panel.RemoveDocumentRoot(rootVisualElement);
    }
}
