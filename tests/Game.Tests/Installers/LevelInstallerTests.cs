/*
 * Checks what a level scene binds when it loads and how the common services learn of it. Loading a
 * level fires LevelDependenciesChangedEvent with that scene's own LevelState and LevelScore, and
 * the shared CurrentLevelService then answers from the latest pair. The tests reach a level's
 * bindings through its scene path or its container, since they differ from level to level.
 */
using Engine.Scenes;
using Game.Common;
using Game.Installers;
using Game.Level;
using Game.Tests.Support;

namespace Game.Tests.Installers;

public class LevelInstallerTests
{
    [Fact]
    public void Before_any_level_the_current_level_service_reports_no_score_no_medal_and_unknown()
    {
        using var host = GameHost.Boot();
        var current = host.Resolve<CurrentLevelService>();
        // Null, not 0, keeps "no level yet" apart from a level whose score is zero.
        Assert.Null(current.currentScore);
        Assert.Equal(LevelMedal.None, current.currentMedal);
        Assert.Equal(LevelState.State.Unknown, current.currentState);
    }

    [Fact]
    public void A_composed_level_hands_its_own_state_and_score_over_and_the_next_level_replaces_them()
    {
        using var host = GameHost.Boot();
        // Recording has to start before the first load, because the event is fired during loading.
        var handed = host.Record<LevelDependenciesChangedEvent>();

        var first = host.LoadScene("Scenes/Levels/MoonLevel01");
        var second = host.LoadScene("Scenes/Levels/MoonLevel02");

        Assert.Equal(2, handed.Count);
        Assert.Same(first.FindComponent<LevelState>(), handed[0].levelState);
        // The first level is still loaded beside the second, so its score can be looked up by path
        // even now.
        Assert.Same(host.ResolveIn<LevelScore>("Scenes/Levels/MoonLevel01"), handed[0].levelScore);
        Assert.Same(second.FindComponent<LevelState>(), handed[1].levelState);
        Assert.Same(host.ResolveIn<LevelScore>("Scenes/Levels/MoonLevel02"), handed[1].levelScore);

        host.RunFrames(1);
        Assert.Equal(LevelState.State.Init, host.Resolve<CurrentLevelService>().currentState);
        Assert.Equal(LevelState.State.Init, handed[1].levelState.currentState);
    }

    [Fact]
    public void The_level_score_lives_on_a_new_node_of_the_level_scene_and_is_injected()
    {
        using var host = GameHost.Boot();
        var scene = host.LoadScene("Scenes/Levels/MoonLevel01");
        var score = host.ResolveIn<LevelScore>("Scenes/Levels/MoonLevel01");

        Assert.Same(scene, score.node.scene);
        host.RunFrames(1);
        // Reading the score's answers needs its injected session; a level that is not current has no medal.
        Assert.Equal(LevelMedal.None, score.currentLevelMedal);
        Assert.Equal(0, score.currentScore);
    }

    [Fact]
    public void The_spawn_and_start_nodes_are_bound_by_their_tags()
    {
        using var host = GameHost.Boot();
        host.LoadScene("Scenes/Levels/MoonLevel01");
        var scene = host.Runtime.scenes.GetSceneByPath("Scenes/Levels/MoonLevel01")!;
        var container = Engine.Composition.CompositionModule.ContainerOf(scene)!;

        // Both bindings are of type Node, so only the id tells them apart; swapped tags would fail
        // here.
        Assert.Same(scene.FindWithTag("Spawn"), container.ResolveId<Node>(LevelInstaller.SpawnId));
        Assert.Same(scene.FindWithTag("StartPoint"), container.ResolveId<Node>(LevelInstaller.StartPointId));
    }
}
