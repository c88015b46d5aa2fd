using Engine.Input;
using Engine.Interaction;
using Engine.Scenes;
using Game.Player;

namespace Game.Tests.LevelRun;

/// <summary>An interactive block of the test course: it accepts the primary button's taps, or refuses them all.</summary>
public sealed class TapTarget : Component, IClickFxTarget, IPointerClickHandler
{
    [SceneData] public bool accepts;

    public List<MouseButton> clicks { get; } = [];

    public bool CanInteract() => accepts;

    public bool OnPointerClick(PointerClick click)
    {
        clicks.Add(click.button);
        if (!accepts || click.button != MouseButton.Left) return false;
        DetectClickFx.ClickIsSuccess();
        return true;
    }
}
