using Engine.Ui;
using Kestrelworks.Ui;

namespace Game.Ui.Level;

/// <summary>
/// A sub-screen of the level HUD (or of the menu overlay): a component on the parent's node that drives the
/// parent's document through the parent's root and reaches the game through the parent's presenter.
/// The parent calls <see cref="Init"/> once its document started and <see cref="ResetUi"/> at every reset.
/// </summary>
public abstract class ChildLevelUi : BaseUiDocumentBehaviour
{
    private IParentUi? _levelUi;

    /// <summary>The parent screen on the same node, found on first use.</summary>
    public IParentUi levelUi =>
        _levelUi ??= GetComponent<IParentUi>() ?? throw new InvalidOperationException(GetType().Name + " on " + node.name + " has no parent screen on its node");

    public ILevelUiPresenter presenter => levelUi.presenter;

    /// <summary>The parent's document root, where the sub-screen finds its elements.</summary>
    protected VisualElement parentRoot =>
        levelUi.root ?? throw new InvalidOperationException(GetType().Name + ": the parent's document has not started");

    public virtual void Init()
    {
    }

    public virtual void ResetUi()
    {
    }

    /// <summary>Drops the cached elements, so the next look-ups find those of a reloaded document.</summary>
    public virtual void ForgetElements()
    {
    }

    /// <summary>The field if it holds an element already; otherwise the parent's first element of kind T named so, kept in the field.</summary>
    protected T Element<T>(string elementName, ref T? property) where T : VisualElement =>
        parentRoot.CacheQ(elementName, ref property)
        ?? throw new InvalidOperationException(GetType().Name + ": the document has no " + typeof(T).Name + " named \"" + elementName + "\"");
}
