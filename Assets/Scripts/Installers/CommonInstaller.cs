/*
 * InstallBindings sets up the signal bus, then declares the signal types, then binds the services
 * that use them. CameraService, for one, takes the bus in its constructor and subscribes in
 * Initialize to CameraEvent and WinLevelEvent, both declared here. A new signal type belongs in
 * DeclareSignals and a new service in BindServices.
 */
using Engine.Composition;
using Game.Audio;
using Game.Booster;
using Game.Bot;
using Game.Camera;
using Game.Level;
using Game.Player;
using Game.Puzzle;
using Game.Recorder;
using Game.SaveSystem;
using Game.Session;
using Game.Settings;
using Game.Ui;
using Game.Ui.Level;
using Kestrelworks.Animation;
using Kestrelworks.Scenes;

namespace Game.Installers;

/// <summary>Composes the common scene: the signals of the game and the services that live for the whole run.</summary>
public sealed class CommonInstaller : Installer
{
    public override void InstallBindings(Binder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        log.Info("Install common");
        // The bus comes first because the declarations below register their signals with it.
        binder.InstallSignalBus();
        DeclareSignals(binder);
        BindServices(binder);
    }

    private static void DeclareSignals(Binder binder)
    {
        binder.DeclareSignal<LevelDependenciesChangedEvent>();
        binder.DeclareSignal<SceneServiceEvent>();
        binder.DeclareSignal<GameSessionEvent>().OptionalSubscriber();
        binder.DeclareSignal<PauseGameEvent>().OptionalSubscriber();
        binder.DeclareSignal<CurrentScoreChangedEvent>().OptionalSubscriber();
        binder.DeclareSignal<SceneTransitionAnimatorEvent>();
        binder.DeclareSignal<LevelStateEvent>();
        binder.DeclareSignal<WinLevelEvent>().OptionalSubscriber();
        binder.DeclareSignal<TriggerEvent>().OptionalSubscriber();
        binder.DeclareSignal<TriggerReactEvent>();
        binder.DeclareSignal<BoosterReactEvent>();
        binder.DeclareSignal<RecorderBaseEvent>().OptionalSubscriber();
        binder.DeclareSignal<ClickFxEvent>().OptionalSubscriber();
        binder.DeclareSignal<EnergyFxAnimatorEvent>().OptionalSubscriber();
        binder.DeclareSignal<LevelUiEvent>().OptionalSubscriber();
        binder.DeclareSignal<GameRecorderServiceEvent>().OptionalSubscriber();
        binder.DeclareSignal<ClickButtonUiEvent>().OptionalSubscriber();
        binder.DeclareSignal<CinematicEvent>().OptionalSubscriber();
        // CameraZoomAndPan fires this on each zoom step and state change, whether or not anyone
        // listens; CameraService acts only on Initialized.
        binder.DeclareSignal<CameraEvent>().OptionalSubscriber();
    }

    // The services, in the order the game relies on (start hooks run in this order).
    private static void BindServices(Binder binder)
    {
        binder.Bind<SceneService>().AsSingle();
        binder.Bind<LevelsSettings>().FromResource(LevelsSettings.ResourceName).AsSingle();
        binder.Bind<GameSaveService>().AsSingle();
        binder.BindInterfacesAndSelfTo<GameSession>().AsSingle();
        // Uses the component already placed in the scene instead of constructing one, so the scene
        // must contain it.
        binder.Bind<PlayPauseService>().FromComponentInHierarchy().AsSingle();
        binder.Bind<GameSceneService>().FromComponentInHierarchy().AsSingle();
        binder.BindInterfacesAndSelfTo<CurrentLevelService>().AsSingle();
        binder.BindInterfacesAndSelfTo<CinematicService>().AsSingle();
        // Binding the interfaces too exposes IInitializable, through which Initialize gets called;
        // with a plain Bind the service would not subscribe and cameraBounds would stay the zero
        // box.
        binder.BindInterfacesAndSelfTo<CameraService>().AsSingle();
        binder.BindInterfacesAndSelfTo<LevelUiPresenter>().AsSingle();
        binder.Bind<BotRecorder>().FromComponentInHierarchy().AsSingle();
        // An injection must ask for this id to get the controller; inactive objects are searched
        // too, so it may start switched off.
        binder.Bind<IVolumeController>().WithId("MasterVolume").FromComponentInHierarchy(includeInactive: true).AsSingle();
        binder.Bind<GameRecorderService>().FromComponentInHierarchy().AsSingle();
    }
}
