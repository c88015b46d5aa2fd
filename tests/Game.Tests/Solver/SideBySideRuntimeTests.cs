using Game.Level;
using Game.Tests.LevelRun;
using Game.Tests.Support;

namespace Game.Tests.Solver;

/// <summary>
/// Games running at the same time on other threads, as the solver's workers do: what one does never shows in another.
/// </summary>
public class SideBySideRuntimeTests
{
    [Fact]
    public void A_score_does_not_count_an_action_again_because_a_game_on_another_thread_scored_one_meanwhile()
    {
        using var course = LevelCourse.Open().RunToUserPlaying();
        int action = ActionIds.Next();
        // One action moving two blocks: the first completes here...
        course.Host.Fire(course.Completed(action));

        OtherThread.Run(() =>
        {
            using var other = LevelCourse.Open().RunToUserPlaying();
            other.Host.Fire(other.Completed(ActionIds.Next()));
        });
        // ...and the second after another game scored an action of its own.
        course.Host.Fire(course.Completed(action));

        Assert.Equal(LevelCourse.InitialScore - 1, course.Host.Resolve<CurrentLevelService>().currentScore);
    }

    [Fact]
    public void A_node_id_finds_the_node_of_its_own_game_when_a_game_on_another_thread_has_the_same_id()
    {
        Engine.Scenes.ComponentRegistry.Register(typeof(GUID).Assembly);
        var id = Guid.NewGuid().ToString();
        using var here = Twin(id);
        var mine = here.Runtime.scenes.LoadScene("Scenes/Twin").rootNodes[0].GetComponent<GUID>();

        GUID? theirs = null;
        OtherThread.Run(() =>
        {
            using var there = Twin(id);
            var own = there.Runtime.scenes.LoadScene("Scenes/Twin").rootNodes[0].GetComponent<GUID>();
            theirs = GUID.Find(id);
            Assert.Same(own, theirs);
        });

        Assert.NotNull(theirs);
        Assert.Same(mine, GUID.Find(id));
    }

    private static BareRuntime Twin(string id)
    {
        var runtime = BareRuntime.WithScenes("Scenes/Twin");
        runtime.Assets.Write("Scenes/Twin.scene", $$"""{ "nodes": [ { "name": "Block", "components": [ { "type": "GUID", "m_guid": "{{id}}" } ] } ] }""");
        return runtime;
    }
}

/// <summary>Work on a thread of its own, waited for; its failure fails the test.</summary>
public static class OtherThread
{
    public static void Run(Action work)
    {
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try { work(); }
            catch (Exception e) { failure = e; }
        });
        thread.Start();
        thread.Join();
        if (failure is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(failure).Throw();
    }
}
