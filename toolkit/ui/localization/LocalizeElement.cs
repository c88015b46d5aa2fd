using Engine.Composition;
using Engine.Localization;
using Engine.Scenes;
using Engine.Ui;

namespace Kestrelworks.Ui.Localization;

/// <summary>
/// Writes the translation of one term, with this node's parameters, into every text element of the document
/// that matches its name and class. Changes made during a frame are merged into one translation at the next
/// frame step.
/// </summary>
public class LocalizeElement : BaseUiDocumentBehaviour
{
    [Inject] private LocalizationManager _localization = null!;

    [SceneData] private string _elementName = "";
    private string _className = "";
    [SceneData] private string _term = "";
    private LocalizationParamsManager? _localizationParamsManager;
    private bool _isDirty = true;
    private Action? _onLocalizeRequested;
    private LocalizationParamsManager? _listenedManager;

    public string elementName
    {
        get => _elementName;
        set => SetDirtyIfChanged(ref _elementName, value);
    }

    public string className
    {
        get => _className;
        set => SetDirtyIfChanged(ref _className, value);
    }

    public string term
    {
        get => _term;
        set => SetDirtyIfChanged(ref _term, value);
    }

    public bool isDirty => _isDirty;

    /// <summary>The node's parameter set: the one given in the scene, else the node's own, made when missing.</summary>
    public LocalizationParamsManager localizationParamsManager
    {
        get
        {
            _localizationParamsManager ??= GetComponent<LocalizationParamsManager>() ?? AddComponent<LocalizationParamsManager>();
            if (_listenedManager != _localizationParamsManager)
            {
                if (_listenedManager != null && _onLocalizeRequested != null) _listenedManager.localizeRequested -= _onLocalizeRequested;
                _onLocalizeRequested ??= () => _isDirty = true;
                _localizationParamsManager.localizeRequested += _onLocalizeRequested;
                _listenedManager = _localizationParamsManager;
            }
            return _localizationParamsManager;
        }
    }

    /// <summary>The text elements named <see cref="elementName"/> that carry <see cref="className"/> (empty: any), in document order.</summary>
    public List<TextElement> targetElements =>
        root == null ? new List<TextElement>() : root.Query<TextElement>(_elementName, _className).ToList();

    protected override void Start()
    {
        base.Start();
        if (_isDirty) TranslateTermAndUpdateText();
    }

    protected override void Update()
    {
        if (_isDirty) TranslateTermAndUpdateText();
    }

    protected override void DocumentStarted(bool isLiveReload) => _isDirty = true;

    public void SetParameterValue(string paramName, string paramValue, bool localize = true) =>
        localizationParamsManager.SetParameterValue(paramName, paramValue, localize);

    public string? GetParameterValue(string paramName) => localizationParamsManager.GetParameterValue(paramName);

    public void TranslateTermAndUpdateText()
    {
        _isDirty = false;
        // a component names its targets by name or by class
        if (string.IsNullOrEmpty(_term) || (string.IsNullOrEmpty(_className) && string.IsNullOrEmpty(_elementName))) return;
        if (root == null) return;
        if (!UiLocalization.TryTranslate(_localization, _term, localizationParamsManager.parameters, localizeParameters: true, out string text))
            return;
        foreach (var element in targetElements) element.text = text;
    }

    private void SetDirtyIfChanged(ref string field, string value)
    {
        value ??= "";
        if (field == value) return;
        field = value;
        _isDirty = true;
    }
}
