/*
 * Wires the level menu in the parent's document: burger buttons toggle its visible class, and a
 * clicked item is turned into a presenter command by its view-data key. Init attaches the
 * handlers, ResetUi closes the menu, and ForgetElements drops the cached element when the document
 * is reloaded.
 */
using Engine.Ui;
using Kestrelworks.Ui;

namespace Game.Ui.Level;

/// <summary>The level menu that the burger buttons open and close: home, level selection, join us, quit.</summary>
public sealed class LevelMenuUi : ChildLevelUi
{
    public const string BurgerMenuButtonClass = "ui-icon-button--burger-menu";
    public const string MenuItemClass = "level-menu-item";
    private const string _levelMenuVisibleClass = "level-menu--visible";

    private VisualElement? _levelMenu;

    private VisualElement levelMenu => Element("LevelMenu", ref _levelMenu);

    /// <summary>
    /// Adds handlers without removing earlier ones, so a second call on the same document would
    /// toggle the menu twice per click and leave it as it was.
    /// </summary>
    public override void Init()
    {
        parentRoot.GetButtonsWithClass(BurgerMenuButtonClass).ToggleClassOnClick(levelMenu, _levelMenuVisibleClass);
        foreach (var item in parentRoot.GetButtonsWithClass(MenuItemClass))
        {
            var clicked = item;
            item.clicked += () => OnMenuItemClicked(clicked);
        }
    }

    public override void ResetUi() => levelMenu.RemoveFromClassList(_levelMenuVisibleClass);

    public override void ForgetElements() => _levelMenu = null;

    /// <summary>The item's view-data key names its action.</summary>
    public void OnMenuItemClicked(VisualElement item)
    {
        ArgumentNullException.ThrowIfNull(item);
        // Keys match exactly, including letter case; an unknown or missing key only logs a
        // warning.
        switch (item.viewDataKey)
        {
            case "home":
                presenter.GotoHome();
                break;
            case "levels":
                presenter.GotoChooseLevel();
                break;
            case "joinus":
                presenter.OpenSocialNetwork("linktree");
                break;
            case "quit":
                presenter.QuitGame();
                break;
            default:
                log.Warning("Unsupported menu item action " + item.viewDataKey);
                break;
        }
    }
}
