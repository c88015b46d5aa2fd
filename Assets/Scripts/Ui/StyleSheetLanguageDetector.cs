/*
 * Turns each language change into a style class and keeps that class on the document's root. The
 * class text is stored apart from the root, so when the document reloads and brings a new root,
 * the same text can be applied again without a new language event.
 */
using Engine.Ui;
using Kestrelworks.Common;
using Kestrelworks.Ui.Localization;

namespace Game.Ui;

/// <summary>Puts "language-" and the slug of the current language's name on the document's root ("language-english").</summary>
public sealed class StyleSheetLanguageDetector : LanguageDetector
{
    public const string classPrefix = "language-";

    public UiDocument? document;
    /// <summary>
    /// Holds until the first language change; a reload before that puts this class on the root.
    /// </summary>
    private string _languageClass = "language-undefined";
    private VisualElement? _root;
    private Action<UiDocument>? _onReloaded;

    public string languageClass => _languageClass;

    protected override void Awake() => document ??= GetComponent<UiDocument>();

    protected override void Start()
    {
        _root = document?.rootVisualElement;
        if (document != null)
        {
            // a reloaded document is a new tree: give it the class again
            _onReloaded ??= d => { _root = d.rootVisualElement; UpdateRootClasses(); };
            document.reloaded += _onReloaded;
        }
        base.Start();
    }

    protected override void OnDestroy()
    {
        // The delegate is kept in a field because removal needs the same one that was added.
        if (document != null && _onReloaded != null) document.reloaded -= _onReloaded;
    }

    protected override void OnLanguageChanged(string newLanguage)
    {
        log.Info("Language is " + newLanguage);
        _languageClass = classPrefix + newLanguage.ToSlug(toLower: true, StringExtension.SlugPattern.DefaultReplaceSlash);
        UpdateRootClasses();
    }

    public void UpdateRootClasses()
    {
        if (_root == null) return;
        var classes = _root.GetClasses();
        for (int i = 0; i < classes.Count; i++)
        {
            // The search ends at the first match, so one call swaps one class; this relies on no
            // other code adding classes with this prefix.
            if (!classes[i].StartsWith(classPrefix, StringComparison.Ordinal)) continue;
            _root.RemoveFromClassList(classes[i]);
            break;
        }
        _root.AddToClassList(_languageClass);
    }
}
