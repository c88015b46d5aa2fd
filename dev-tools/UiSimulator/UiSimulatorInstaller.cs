using Engine.Composition;
using Game.Camera;
using Game.Level;
using Game.Puzzle;
using Game.Recorder;
using Game.Session;
using Game.Ui;
using Game.Ui.Level;
using Kestrelworks.Animation;

namespace Tests.Scripts;

/// <summary>
/// Composes the UI simulator scene: a signal bus of its own with the signals the level HUD hears and fires, and the
/// scene's <see cref="LevelUiSimulator"/> as the HUD's presenter.
/// </summary>
public sealed class UiSimulatorInstaller : Installer
{
    public override void InstallBindings(Binder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.InstallSignalBus();
        binder.DeclareSignal<CurrentScoreChangedEvent>().OptionalSubscriber();
        binder.DeclareSignal<SceneTransitionAnimatorEvent>();
        binder.DeclareSignal<LevelStateEvent>();
        binder.DeclareSignal<WinLevelEvent>();
        binder.DeclareSignal<EnergyFxAnimatorEvent>();
        binder.DeclareSignal<LevelUiEvent>().OptionalSubscriber();
        binder.DeclareSignal<GameSessionEvent>().OptionalSubscriber();
        binder.DeclareSignal<GameRecorderServiceEvent>();
        binder.DeclareSignal<TriggerEvent>();
        binder.DeclareSignal<ClickButtonUiEvent>().OptionalSubscriber();
        // the HUD hears these too: the pause, the camera and the cinematics
        binder.DeclareSignal<PauseGameEvent>().OptionalSubscriber();
        binder.DeclareSignal<CameraEvent>().OptionalSubscriber();
        binder.DeclareSignal<CinematicEvent>().OptionalSubscriber();
        binder.BindInterfacesAndSelfTo<LevelUiSimulator>().FromComponentInHierarchy(includeInactive: true).AsSingle();
    }
}
