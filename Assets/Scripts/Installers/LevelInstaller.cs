using Engine.Composition;
using Engine.Scenes;
using Game.Level;

namespace Game.Installers;

/// <summary>
/// Composes a level scene: its score, state and the spawn and start nodes; then hands the level to the common
/// services with <see cref="LevelDependenciesChangedEvent"/>.
/// </summary>
public sealed class LevelInstaller : Installer
{
    public const string SpawnId = "Spawn";
    public const string StartPointId = "StartPoint";

    // The ball (BallState, inactive nodes included), the tap effect (DetectClickFx) and the portal trail factory
    // (from a _trailTemplate field) join these bindings, in that order around them, with the level-play work.
    public override void InstallBindings(Binder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Bind<LevelScore>().FromNewComponentOnNewNode().AsSingle();
        binder.Bind<Node>().WithId(SpawnId).FromTag(SpawnId).AsCached();
        binder.Bind<Node>().WithId(StartPointId).FromTag(StartPointId).AsCached();
        binder.Bind<LevelState>().FromComponentInHierarchy().AsSingle();
    }

    /// <summary>Called by the scene's composition once its bindings are resolved.</summary>
    public override void PostResolve()
    {
        var container = CompositionModule.ContainerOf(node.scene)
            ?? throw new InvalidOperationException("The level scene " + node.scene.path + " has not been composed");
        var signalBus = container.Resolve<SignalBus>();
        signalBus.Fire(new LevelDependenciesChangedEvent(container.Resolve<LevelScore>(), container.Resolve<LevelState>()));
    }
}
