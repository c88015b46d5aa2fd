using Engine.Composition;
using Engine.Localization;
using Engine.Scenes;
using Engine.Tasks;
using Engine.Ui;
using Kestrelworks.Ui.Localization;

namespace Kestrelworks.Ui;

/// <summary>
/// The base of every UI screen: takes the document's root on the first frame, keeps the submit key from
/// activating buttons, and tells the subclass that the document started (again after a live reload).
/// Subclasses find their elements and subscribe to clicks in <see cref="DocumentStarted"/>.
/// </summary>
public abstract class BaseUiDocumentBehaviour : Component
{
    [Inject] private LocalizationManager _localization = null!;
    [Inject] private FrameSynchronizationContext _frameContext = null!;

    // one callback for every screen: a submit never reaches a focused button
    private static readonly EventCallback<NavigationSubmitEvent> _stopSubmit = static evt => evt.StopPropagation();

    private Action<UiDocument>? _onReloaded;
    private UiDocument? _subscribedDocument;

    /// <summary>The document this screen drives; set in the scene (the node's own document when left empty).</summary>
    [SceneData] public UiDocument? document;

    /// <summary>The document's root element; none before the first frame.</summary>
    public VisualElement? root { get; private set; }

    protected override void Awake()
    {
        UiLocalization.Register(_frameContext, _localization);
        document ??= GetComponent<UiDocument>();
    }

    protected override void Start()
    {
        WatchReloads();
        StartDocument(isLiveReload: false);
    }

    protected override void OnDestroy()
    {
        if (_subscribedDocument != null && _onReloaded != null) _subscribedDocument.reloaded -= _onReloaded;
        _subscribedDocument = null;
    }

    /// <summary>Called with false on the first frame and with true after a live reload of the document.</summary>
    protected virtual void DocumentStarted(bool isLiveReload)
    {
    }

    /// <summary>Takes the fresh root of a reloaded document and starts the screen again.</summary>
    public virtual void OnLiveReload() => StartDocument(isLiveReload: true);

    private void StartDocument(bool isLiveReload)
    {
        root = document?.rootVisualElement;
        if (root == null)
        {
            // the document's own load error is in the log already; the rest of the game goes on
            log.Error(GetType().Name + " on " + node.name + " has no document to drive");
            return;
        }
        UiLocalization.TranslatePending(root, _localization);
        DisableNavigationSubmitEvent();
        DocumentStarted(isLiveReload);
    }

    private void WatchReloads()
    {
        if (document == null || _subscribedDocument == document) return;
        _onReloaded ??= _ => OnLiveReload();
        document.reloaded += _onReloaded;
        _subscribedDocument = document;
    }

    /// <summary>Stops navigation submit on its way down, so buttons answer pointer clicks only.</summary>
    protected void DisableNavigationSubmitEvent() => root?.RegisterCallback(_stopSubmit, TrickleDown.TrickleDown);

    /// <summary>The field if it holds an element already; otherwise the first element of kind T with that name, kept in the field.</summary>
    public T? CacheQ<T>(string elementName, ref T? property) where T : VisualElement =>
        property ??= root?.Q<T>(elementName);

    public T? Q<T>(string? elementName = null, string? className = null) where T : VisualElement =>
        root?.Q<T>(elementName, className);

    public VisualElement? Q(string? elementName = null, string? className = null) => root?.Q(elementName, className);

    /// <summary>Every button under the root that carries the class, in document order.</summary>
    public List<Button> GetButtonsWithClass(string className) =>
        root == null ? new List<Button>() : root.GetButtonsWithClass(className);

    public UQuery<T> Query<T>(string? element = null, string? className = null) where T : VisualElement =>
        (root ?? throw new InvalidOperationException(GetType().Name + ": the document has not started")).Query<T>(element, className);
}
