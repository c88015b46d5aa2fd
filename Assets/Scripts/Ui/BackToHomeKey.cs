using Engine.Composition;
using Engine.Input;
using Engine.Scenes;
using Game.Level;
using Game.Ui.Level;

namespace Game.Ui;

/// <summary>The way back of a menu screen on the keyboard: releasing Escape leads home, unless a transition runs.</summary>
public sealed class BackToHomeKey : Component
{
    public const Key BackKey = Key.Escape;

    [Inject] private InputState _input = null!;
    [Inject] private GameSceneService _gameSceneService = null!;
    [Inject(optional = true)] private ILevelUiPresenter? _presenter = null;

    protected override void Update()
    {
        if (!_input.GetKeyUp(BackKey) || _gameSceneService.inTransition) return;
        MenuButtons.Present(_presenter, log, "the way back", p => p.GotoHome());
    }
}
