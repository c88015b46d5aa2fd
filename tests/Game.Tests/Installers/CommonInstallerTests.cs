/*
 * Checks what booting the common scene leaves in place: the signals declared on the bus, the
 * services shared with level scenes, and who has subscribed. Every test boots a host of its own,
 * so subscriptions and warning counts start afresh. The subscriber counts are mostly exact, so a
 * service that starts or stops listening to one of these signals changes the expected numbers.
 * Some subscriptions exist as soon as the scene is composed, others only after the first frame,
 * which makes the place of RunFrames matter.
 */
using Engine.Application;
using Engine.Core;
using Engine.Scenes;
using Game.Booster;
using Game.Camera;
using Game.Installers;
using Game.Level;
using Game.Player;
using Game.Puzzle;
using Game.Recorder;
using Game.SaveSystem;
using Game.Session;
using Game.Settings;
using Game.Tests.Support;
using Game.Ui;
using Game.Ui.Level;
using Kestrelworks.Animation;
using Kestrelworks.Scenes;

namespace Game.Tests.Installers;

public class CommonInstallerTests
{
    /// <summary>
    /// The list is kept by hand; a new signal type is covered only once it gets a line here.
    /// </summary>
    [Fact]
    public void Every_signal_of_the_game_is_declared_on_the_common_bus()
    {
        using var host = GameHost.Boot();
        var bus = host.Signals;
        Assert.True(bus.IsDeclared<LevelDependenciesChangedEvent>());
        Assert.True(bus.IsDeclared<SceneServiceEvent>());
        Assert.True(bus.IsDeclared<GameSessionEvent>());
        Assert.True(bus.IsDeclared<PauseGameEvent>());
        Assert.True(bus.IsDeclared<CurrentScoreChangedEvent>());
        Assert.True(bus.IsDeclared<SceneTransitionAnimatorEvent>());
        Assert.True(bus.IsDeclared<LevelStateEvent>());
        Assert.True(bus.IsDeclared<WinLevelEvent>());
        Assert.True(bus.IsDeclared<TriggerEvent>());
        Assert.True(bus.IsDeclared<TriggerReactEvent>());
        Assert.True(bus.IsDeclared<BoosterReactEvent>());
        Assert.True(bus.IsDeclared<RecorderBaseEvent>());
        Assert.True(bus.IsDeclared<ClickFxEvent>());
        Assert.True(bus.IsDeclared<EnergyFxAnimatorEvent>());
        Assert.True(bus.IsDeclared<LevelUiEvent>());
        Assert.True(bus.IsDeclared<GameRecorderServiceEvent>());
        Assert.True(bus.IsDeclared<ClickButtonUiEvent>());
        Assert.True(bus.IsDeclared<CinematicEvent>());
        Assert.True(bus.IsDeclared<CameraEvent>());
    }

    /// <summary>
    /// The first value tells whether the signal is expected to warn when nobody listens. The second
    /// is typed as object so that one theory can take different signal types. The rows rely on the
    /// state right after the boot, before any frame: a listener added by then to a required signal
    /// would silence its warning and fail the row.
    /// </summary>
    public static TheoryData<string, object> SignalsNobodyListensTo => new()
    {
        { "optional", new RecorderBaseEvent(RecorderBaseEvent.Type.StartRecord) },
        { "optional", new ClickFxEvent(ClickFxEvent.Type.ClickBall) },
        { "optional", new EnergyFxAnimatorEvent(EnergyFxAnimatorEvent.Type.EnergyAnimationEnd, EnergyFxAnimatorEvent.SubType.IncreaseEnergy) },
        { "optional", new LevelUiEvent(new LevelUi(), LevelUiEvent.Type.Ready) },
        { "optional", new GameRecorderServiceEvent(GameRecorderServiceEvent.Type.SpeedChange, GameRecorderServiceEvent.Frame.Other, 1, 2f) },
        { "optional", new ClickButtonUiEvent() },
        { "optional", new GameSessionEvent(GameSessionEvent.Type.CurrentLevelChanged) },
        { "optional", new PauseGameEvent(PauseGameEvent.Type.CanPause) },
        { "optional", new CurrentScoreChangedEvent(3) },
        { "required", new SceneServiceEvent(SceneServiceEvent.Type.Loaded, "Scenes/X") },
        { "required", new BoosterReactEvent(new BoosterProbe(), BoosterReactEvent.Type.Bump, BoosterReactEvent.SubType.Top, false) },
    };

    /// <summary>
    /// Exists only to be the sender of a BoosterReactEvent.
    /// </summary>
    public sealed class BoosterProbe : Component
    {
    }

    [Theory]
    [MemberData(nameof(SignalsNobodyListensTo))]
    public void Firing_a_signal_nobody_listens_to_warns_only_when_it_is_required(string declared, object signal)
    {
        using var host = GameHost.Boot();
        // The signal is known here only as object, so a direct call would infer object as the
        // signal type. Reflection closes the generic method over the run-time type instead.
        // Looking it up by name alone works only while Fire has a single public overload.
        var fire = typeof(Engine.Composition.SignalBus).GetMethod(nameof(Engine.Composition.SignalBus.Fire))!.MakeGenericMethod(signal.GetType());
        // Taken after the boot, so warnings logged while booting do not count.
        int before = host.Log.warningCount;

        fire.Invoke(host.Signals, [signal]);

        bool warned = host.Log.Contains($"Fired signal {signal.GetType().Name} but no subscriptions found", LogLevel.Warning);
        Assert.Equal(declared == "required", warned);
        // The exact count also catches a second warning, or one with a different text.
        Assert.Equal(declared == "required" ? before + 1 : before, host.Log.warningCount);
    }

    [Fact]
    public void A_required_trigger_reaction_with_nobody_listening_is_reported()
    {
        using var host = GameHost.Boot();
        // The sender must be a node made by a running host, which the static theory data does not
        // have, so this signal gets its own test.
        var node = host.Runtime.scenes.CreateNode("block");
        host.Signals.Fire(new TriggerReactEvent(node, TriggerReactEvent.Type.StartAction, TriggerReactEvent.SubType.Rotate, Trigger.InputType.User, 1));
        Assert.True(host.LogContains("Fired signal TriggerReactEvent but no subscriptions found", LogLevel.Warning));
    }

    [Fact]
    public void The_common_services_are_single_instances_shared_with_the_scenes_loaded_later()
    {
        using var host = GameHost.Boot();
        host.LoadScene("Scenes/Levels/MoonLevel01");

        // ResolveIn asks from the level scene, so the same object shows that the level uses the
        // common session and does not build its own.
        Assert.Same(host.Resolve<GameSession>(), host.ResolveIn<GameSession>("Scenes/Levels/MoonLevel01"));
        // Resolving twice from one place tells a single instance from a binding that creates an
        // object per request.
        Assert.Same(host.Resolve<SceneService>(), host.Resolve<SceneService>());
        Assert.Same(host.Resolve<GameSaveService>(), host.ResolveIn<GameSaveService>("Scenes/Levels/MoonLevel01"));
        Assert.Same(host.Resolve<LevelsSettings>().levels, host.Resolve<GameSession>().levels);
        // Find looks in the scene and Resolve in the container; both must lead to the one
        // component that receives frames.
        Assert.Same(host.Find<PlayPauseService>(), host.Resolve<PlayPauseService>());
        Assert.Same(host.Find<GameSceneService>(), host.Resolve<GameSceneService>());
        Assert.Same(host.Resolve<CurrentLevelService>(), host.ResolveIn<CurrentLevelService>("Scenes/Levels/MoonLevel01"));
        Assert.Same(host.Resolve<CinematicService>(), host.Resolve<CinematicService>());
    }

    [Fact]
    public void The_start_hooks_subscribe_the_common_services_when_the_common_scene_is_composed()
    {
        using var host = GameHost.Boot();
        Assert.Equal(1, host.Signals.SubscriberCount<LevelDependenciesChangedEvent>());
        // the session, the cinematics and the camera service listen to wins; the cinematics to the transitions
        Assert.Equal(3, host.Signals.SubscriberCount<WinLevelEvent>());
        Assert.Equal(1, host.Signals.SubscriberCount<CameraEvent>());
        Assert.Equal(1, host.Signals.SubscriberCount<SceneTransitionAnimatorEvent>());
        Assert.True(host.LogContains("Install common"));
    }

    [Fact]
    public void The_play_pause_service_subscribes_on_its_first_frame_and_leaves_with_its_scene()
    {
        using var host = GameHost.Boot();
        // the camera service listens from the start
        Assert.Equal(1, host.Signals.SubscriberCount<CameraEvent>());
        host.RunFrames(1);
        Assert.Equal(2, host.Signals.SubscriberCount<CameraEvent>());
        int levelStateListeners = host.Signals.SubscriberCount<LevelStateEvent>();

        var bus = host.Signals;
        // Destroying immediately lets the counts be read without running another frame. For
        // CameraEvent they go 1 after the boot, 2 after the first frame and back to 1 here, the
        // camera service being the one left.
        host.Runtime.scenes.DestroyImmediate(host.Find<PlayPauseService>().node);
        Assert.Equal(levelStateListeners - 1, bus.SubscriberCount<LevelStateEvent>());
        Assert.Equal(1, bus.SubscriberCount<CameraEvent>());
        Assert.Equal(0, bus.SubscriberCount<TriggerEvent>());
    }
}
