using Engine.Ui;

namespace Game.Ui.Level;

/// <summary>A screen whose sub-screens on the same node share its document root and presenter.</summary>
public interface IParentUi
{
    ILevelUiPresenter presenter { get; }

    VisualElement? root { get; }
}
