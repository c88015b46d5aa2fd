using System.Text.Json.Nodes;
using Game.Tests.Support;

namespace Game.Tests.Solver;

/// <summary>Levels changed for the solver's tests, in a copy of the game's content.</summary>
public static class SolverFixtures
{
    /// <summary>Lifts the level's finishing line 40 units above the course: no ball reaches it.</summary>
    public static void RaiseFinish(TempAssets assets, string level)
    {
        ArgumentNullException.ThrowIfNull(assets);
        assets.Edit($"Scenes/Levels/{level}.scene", text =>
        {
            var scene = JsonNode.Parse(text)!.AsObject();
            var finish = Find(scene["nodes"]!.AsArray(), "Finish") ?? throw new InvalidOperationException(level + " has no node Finish");
            var at = finish["position"]?.AsArray();
            finish["position"] = new JsonArray(at?[0]?.GetValue<double>() ?? 0, 40, at?[2]?.GetValue<double>() ?? 0);
            return scene.ToJsonString();
        });
    }

    private static JsonObject? Find(JsonArray nodes, string name)
    {
        foreach (var n in nodes)
        {
            var node = n!.AsObject();
            if (node["name"]?.GetValue<string>() == name) return node;
            if (node["children"] is JsonArray children && Find(children, name) is { } found) return found;
        }
        return null;
    }
}
