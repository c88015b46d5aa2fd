using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Tests.Scenes;

public class ComponentTypeIndexTests
{
    [Fact]
    public void Runtimes_that_start_together_all_find_a_type_of_an_assembly_another_one_is_still_scanning()
    {
        // Each round starts from an empty index, as a test process does; the threads register the engine's
        // assembly and look up one of its components at the same instant.
        const int threads = 8;
        for (int round = 0; round < 5; round++)
        {
            var index = new ComponentTypeIndex();
            using var start = new Barrier(threads);
            var found = new Type?[threads];
            var workers = new Thread[threads];
            for (int i = 0; i < threads; i++)
            {
                int slot = i;
                workers[i] = new Thread(() =>
                {
                    start.SignalAndWait();
                    index.Register(typeof(Component).Assembly);
                    found[slot] = index.Find("Engine.Rendering.FullScreenImage");
                });
                workers[i].Start();
            }
            foreach (var w in workers) w.Join();

            Assert.All(found, t => Assert.Equal(typeof(FullScreenImage), t));
        }
    }

    [Theory]
    [InlineData("Engine.Rendering.MeshRenderer", typeof(MeshRenderer))]
    [InlineData("MeshRenderer", typeof(MeshRenderer))]
    [InlineData("Engine.Tests.Scenes.ComponentTypeIndexTests+Twin", typeof(Twin))]
    [InlineData("Twin", null)] // two components of that short name: the content must give the full name
    [InlineData("Engine.Rendering.Mesh", null)] // not a component
    public void A_type_is_found_by_full_name_or_by_a_short_name_only_one_component_has(string name, Type? expected)
    {
        var index = new ComponentTypeIndex();

        Assert.Equal(expected, index.Find(name));
    }

    public sealed class Twin : Component;

    public static class Other
    {
        public sealed class Twin : Component;
    }
}
