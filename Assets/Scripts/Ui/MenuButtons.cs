using Engine.Application;
using Engine.Core;
using Engine.Ui;
using Game.Ui.Level;

namespace Game.Ui;

/// <summary>Look-ups and commands the menu screens share.</summary>
public static class MenuButtons
{
    /// <summary>The first descendant of a holder element that carries the standard button class (the holder itself excluded).</summary>
    public static Button? ButtonInside(VisualElement holder)
    {
        foreach (var button in holder.Query<Button>(null, Button.UssClassName))
            if (button != holder) return button;
        return null;
    }

    /// <summary>Runs a presenter command; a game composed without a presenter says so and goes on.</summary>
    public static void Present(ILevelUiPresenter? presenter, Log log, string what, Action<ILevelUiPresenter> command)
    {
        if (presenter == null)
        {
            log.Warning("No level UI presenter is bound: " + what + " does nothing");
            return;
        }
        command(presenter);
    }
}
