/*
 * Checks the lookup from an id string to its live GUID component. A component enters the lookup
 * when it gets an id or wakes with its scene, and leaves it when its node is destroyed. The first
 * test follows one component through that life; the second loads a scene whose nodes share an id
 * and one that is inactive.
 */
using Game.Tests.Support;

namespace Game.Tests.Bot;

public class GUIDTests
{
    [Fact]
    public void Find_answers_the_live_component_of_an_id_and_none_once_it_is_gone()
    {
        using var runtime = BareRuntime.WithScenes("Scenes/Test");
        var id = runtime.Runtime.scenes.CreateNode("Block").AddComponent<GUID>();
        id.GenerateGUID();
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", id.guid);
        Assert.Same(id, GUID.Find(id.guid));
        Assert.Null(GUID.Find(Guid.NewGuid().ToString()));

        runtime.Runtime.scenes.DestroyImmediate(id.node);
        // The destroyed component still holds its string, so the same key is asked for again and
        // only the lookup has changed.
        Assert.Null(GUID.Find(id.guid));
    }

    [Fact]
    public void A_later_component_with_the_same_id_takes_the_entry_and_the_earlier_one_leaving_does_not_remove_it()
    {
        // The scene text names its components by type name, so the assembly must be registered
        // before LoadScene can build them.
        Engine.Scenes.ComponentRegistry.Register(typeof(GUID).Assembly);
        using var runtime = BareRuntime.WithScenes("Scenes/Twins");
        var shared = Guid.NewGuid().ToString();
        runtime.Assets.Write("Scenes/Twins.scene", $$"""
            { "nodes": [
              { "name": "First", "components": [ { "type": "GUID", "m_guid": "{{shared}}" } ] },
              { "name": "Second", "components": [ { "type": "GUID", "m_guid": "{{shared}}" } ] },
              { "name": "Sleeping", "active": false, "components": [ { "type": "GUID", "m_guid": "{{shared}}-asleep" } ] }
            ] }
            """);
        var twins = runtime.Runtime.scenes.LoadScene("Scenes/Twins");
        var second = twins.rootNodes[1].GetComponent<GUID>();
        var sleeping = twins.rootNodes[2].GetComponent<GUID>();
        // Second comes later in the file and takes over the entry First had under the shared id.
        Assert.Same(second, GUID.Find(shared));

        // First leaves with the id that now belongs to Second, so removing by id alone would lose
        // the live entry.
        runtime.Runtime.scenes.DestroyImmediate(twins.rootNodes[0]);
        Assert.Same(second, GUID.Find(shared));

        // Inactive nodes have not woken: only the explicit registration finds them.
        Assert.Null(GUID.Find(shared + "-asleep"));
        GUID.RegisterInactiveObjects(runtime.Runtime.scenes);
        Assert.Same(sleeping, GUID.Find(shared + "-asleep"));
    }
}
