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
    private readonly List<TextElement> _targets = [];
    private readonly TranslatedTexts _translated = new();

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
    public List<TextElement> targetElements
    {
        get
        {
            var targets = new List<TextElement>();
            GetTargetElements(targets);
            return targets;
        }
    }

    /// <summary>Fills <paramref name="into"/> with <see cref="targetElements"/>, so a caller can keep one list.</summary>
    public void GetTargetElements(List<TextElement> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        if (root != null) root.Query<TextElement>(_elementName, _className).ToList(into);
    }

    protected override void Start()
    {
        base.Start();
        if (_isDirty) TranslateTermAndUpdateText();
    }

    protected override void Update()
    {
        if (_isDirty) TranslateTermAndUpdateText();
    }

    protected override void DocumentStarted(bool isLiveReload)
    {
        _isDirty = true;
        if (isLiveReload) _translated.Clear();
    }

    /// <summary>
    /// Makes ahead the texts of <paramref name="terms"/> for each of <paramref name="values"/> of one parameter
    /// (the others as they are), so that showing them later makes nothing: a score bar's every value, with its level.
    /// </summary>
    public void PrepareTexts(string paramName, IReadOnlyList<string> values, params ReadOnlySpan<string> terms)
    {
        ArgumentException.ThrowIfNullOrEmpty(paramName);
        ArgumentNullException.ThrowIfNull(values);
        var parameters = localizationParamsManager.values;
        bool had = parameters.TryGetValue(paramName, out string? kept);
        foreach (string value in values)
        {
            parameters[paramName] = value;
            foreach (string term in terms) _translated.Translate(_localization, term, parameters, out _);
        }
        if (had) parameters[paramName] = kept!;
        else parameters.Remove(paramName);
    }

    public void SetParameterValue(string paramName, string paramValue, bool localize = true) =>
        localizationParamsManager.SetParameterValue(paramName, paramValue, localize);

    public string? GetParameterValue(string paramName) => localizationParamsManager.GetParameterValue(paramName);

    public void TranslateTermAndUpdateText()
    {
        _isDirty = false;
        // a component names its targets by name or by class
        if (string.IsNullOrEmpty(_term) || (string.IsNullOrEmpty(_className) && string.IsNullOrEmpty(_elementName))) return;
        if (root == null) return;
        if (!_translated.Translate(_localization, _term, localizationParamsManager.values, out string text)) return;
        GetTargetElements(_targets);
        foreach (var element in _targets) element.text = text;
        _targets.Clear();
    }

    private void SetDirtyIfChanged(ref string field, string value)
    {
        value ??= "";
        if (field == value) return;
        field = value;
        _isDirty = true;
    }
}
