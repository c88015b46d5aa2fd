using System.Reflection;

namespace Architecture.Tests;

/// <summary>
/// The engine's layers, kept by this test rather than by habit: the bottom (Core) knows no other module, each
/// facility module knows only Core and the modules it is built on, and the runtime (Hosting) on top composes
/// them. A new module must say here what it is built on.
/// </summary>
public class EngineLayerTests
{
    /// <summary>Each module of the engine and the modules it may use besides Core.</summary>
    public static readonly Dictionary<string, string[]> BuiltOn = new()
    {
        ["Core"] = [],
        ["Application"] = [],
        ["Input"] = [],
        ["Tasks"] = [],
        ["Storage"] = ["Application"],
        ["Localization"] = ["Application"],
        ["Scenes"] = ["Application"],
        ["Composition"] = ["Application", "Scenes"],
        ["Physics"] = ["Application", "Scenes"],
        ["Tweening"] = ["Scenes", "Physics"],
        ["Rendering"] = ["Application", "Scenes"],
        ["Deformation"] = ["Scenes", "Rendering"],
        ["Ui"] = ["Application", "Input", "Scenes"],
        ["Audio"] = ["Application", "Scenes"],
        ["Splines"] = ["Scenes"],
        ["Interaction"] = ["Input", "Scenes", "Physics", "Rendering", "Ui"],
        ["Hosting"] = ["*"],
    };

    private static readonly Assembly Engine = typeof(global::Engine.Core.Time).Assembly;

    [Fact]
    public void Every_module_of_the_engine_has_its_place_in_the_layers()
    {
        var unplaced = Engine.GetTypes().Select(ModuleOf).OfType<string>().Distinct().Where(m => !BuiltOn.ContainsKey(m)).Order().ToList();
        Assert.Empty(unplaced);
    }

    [Fact]
    public void No_module_uses_a_module_it_is_not_built_on()
    {
        var upward = UpwardReferences(Engine);
        Assert.True(upward.Count == 0, "Upward references:\n" + string.Join("\n", upward));
    }

    [Fact]
    public void The_layers_have_no_cycle()
    {
        foreach (var module in BuiltOn.Keys)
        {
            var seen = new HashSet<string>();
            var stack = new Stack<string>(Allowed(module));
            while (stack.Count > 0)
            {
                var next = stack.Pop();
                Assert.False(next == module, module + " is built, through others, on itself");
                if (seen.Add(next)) foreach (var n in Allowed(next)) stack.Push(n);
            }
        }
    }

    /// <summary>"Module.Type member uses Other.Type" for every reference the layers do not allow.</summary>
    public static List<string> UpwardReferences(Assembly engine)
    {
        var found = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in engine.GetTypes())
        {
            if (ModuleOf(type) is not { } from || BuiltOn.GetValueOrDefault(from) is ["*"]) continue;
            foreach (var (used, where) in TypeReferenceScanner.ReferencesOf(type))
            {
                if (used.Assembly != engine || ModuleOf(used) is not { } to || to == from || to == "Core") continue;
                if (!Allowed(from).Contains(to)) found.Add($"{type.FullName} ({where}) uses {used.FullName}: {from} is not built on {to}");
            }
        }
        return [.. found];
    }

    private static string[] Allowed(string module) => BuiltOn.TryGetValue(module, out var on) && on is not ["*"] ? on : [];

    /// <summary>"Physics" for Engine.Physics and the namespaces under it; null outside the engine's modules.</summary>
    public static string? ModuleOf(Type type)
    {
        var ns = type.Namespace;
        if (ns is null || !ns.StartsWith("Engine.", StringComparison.Ordinal)) return null;
        var rest = ns["Engine.".Length..];
        int dot = rest.IndexOf('.');
        return dot < 0 ? rest : rest[..dot];
    }
}
