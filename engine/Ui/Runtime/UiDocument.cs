using Engine.Scenes;

namespace Engine.Ui;

/// <summary>
/// Shows a UI document on a node: while enabled, a clone of the document is a root of the panel named by
/// <see cref="panelSettings"/>, at <see cref="sortOrder"/>. A live reload of the file builds a new root and raises
/// <see cref="reloaded"/>, so the screen driving it can start again.
/// </summary>
public sealed class UiDocument : Component
{
    private string _documentPath = "";
    private int _sortOrder;
    private string _panelSettings = UiModule.DefaultPanelSettings;
    private UiDocumentAsset? _asset;
    private PanelDocument? _view;
    private Action<PanelDocument>? _onReloaded;
    private UiRect? _placement;

    /// <summary>The document file, relative to the assets folder ("Ui/LevelUi" or "Ui/LevelUi.uxml").</summary>
    [SceneData] public string documentPath
    {
        get => _documentPath;
        set
        {
            if (_documentPath == value) return;
            _documentPath = value ?? "";
            _asset = null;
            Rebuild();
        }
    }

    [SceneData] public int sortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value) return;
            _sortOrder = value;
            Rebuild();
        }
    }

    /// <summary>The name of the panel settings, hence of the panel, this document draws into.</summary>
    public string panelSettings
    {
        get => _panelSettings;
        set
        {
            if (_panelSettings == value) return;
            _panelSettings = string.IsNullOrEmpty(value) ? UiModule.DefaultPanelSettings : value;
            Rebuild();
        }
    }

    /// <summary>The document shown; set it from code instead of <see cref="documentPath"/> if it is loaded already.</summary>
    public UiDocumentAsset? visualTreeAsset
    {
        get => _asset;
        set
        {
            if (_asset == value) return;
            _asset = value;
            Rebuild();
        }
    }

    public UiPanel? panel => _view?.panel;

    /// <summary>The root of the document's tree while the component is enabled; none before and after.</summary>
    public VisualElement? rootVisualElement => _view?.rootVisualElement;

    public event Action<UiDocument>? reloaded;

    /// <summary>The rectangle the root is laid out in (panel units); none while it fills the panel.</summary>
    public UiRect? placement => _placement;

    /// <summary>Lays the root out in a rectangle of the panel (a <see cref="LayoutFrame"/> does), or over all of it with none.</summary>
    public void Place(UiRect? rect)
    {
        _placement = rect;
        _view?.Place(rect);
    }

    protected internal override void OnEnable() => Build();

    protected internal override void OnDisable() => Teardown();

    protected internal override void OnDestroy() => Teardown();

    private void Rebuild()
    {
        Teardown();
        if (isActiveAndEnabled) Build();
    }

    private void Build()
    {
        if (_view != null || destroyedOrDisabled) return;
        var module = services.TryGet<UiModule>();
        if (module == null)
        {
            log.Error("UiDocument on " + node.name + " needs the UI module");
            return;
        }
        if (_asset == null)
        {
            if (_documentPath.Length == 0) return;
            // A document that cannot be read is broken content: the run ends with its file and line.
            _asset = module.assets.LoadDocument(_documentPath);
        }
        _view = new PanelDocument(module.GetPanel(_panelSettings), _asset, _sortOrder);
        // a frame on the node places the document from its first frame
        var frame = GetComponent<LayoutFrame>();
        if (frame is { isActiveAndEnabled: true }) _placement = frame.rect;
        _view.Place(_placement);
        _onReloaded ??= _ => reloaded?.Invoke(this);
        _view.reloaded += _onReloaded;
    }

    private bool destroyedOrDisabled => !isActiveAndEnabled;

    private void Teardown()
    {
        if (_view == null) return;
        if (_onReloaded != null) _view.reloaded -= _onReloaded;
        _view.Dispose();
        _view = null;
    }
}
