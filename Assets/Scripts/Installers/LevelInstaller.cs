using Engine.Composition;
using Engine.Scenes;
using Game.Ball;
using Game.Booster;
using Game.Level;
using Game.Player;

namespace Game.Installers;

/// <summary>
/// Composes a level scene: its score, ball, spawn and start nodes, state, tap detector and the factory of its portal
/// trails; then hands the level to the common services with <see cref="LevelDependenciesChangedEvent"/>.
/// </summary>
public sealed class LevelInstaller : Installer
{
    public const string SpawnId = "Spawn";
    public const string StartPointId = "StartPoint";

    /// <summary>The template of the portal trails, one made for each gate effect; levels without portals leave it out.</summary>
    [SceneData] private NodeTemplate? _trailTemplate = null;

    public override void InstallBindings(Binder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Bind<LevelScore>().FromNewComponentOnNewNode().AsSingle();
        // The ball may wait inactive until its first placement.
        binder.Bind<BallState>().FromComponentInHierarchy(includeInactive: true).AsSingle();
        binder.Bind<Node>().WithId(SpawnId).FromTag(SpawnId).AsCached();
        binder.Bind<Node>().WithId(StartPointId).FromTag(StartPointId).AsCached();
        binder.Bind<LevelState>().FromComponentInHierarchy().AsSingle();
        binder.Bind<DetectClickFx>().FromComponentInHierarchy(includeInactive: true).AsSingle();
        if (_trailTemplate is null) return;
        // Each call makes a new trail from the template.
        binder.BindFactory<PortalTrailFx>(_trailTemplate);
        binder.Bind<PortalTrailFx.Factory>().AsSingle();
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
