using System.Globalization;
using System.Numerics;
using Engine.Physics;
using Engine.Scenes;
using Game.Level;
using Game.Tests.Support;

namespace Game.Tests.Boosters;

/// <summary>
/// A small course of volumes written as level data into a copy of the game's content and loaded beside
/// "Scenes/Common" once the game sits on its main menu, with a ball that floats (no gravity, no friction) until the
/// test sets it moving. With <see cref="LevelNodes"/> the level's installer and state come too; the level then stays
/// in the state the test puts it in.
/// </summary>
internal sealed class BoosterCourse : IDisposable
{
    public const string ScenePath = "Scenes/Test/BoosterCourse";

    private readonly TempAssets _assets;

    private BoosterCourse(TempAssets assets, string nodes)
    {
        _assets = assets;
        _assets.Write(ScenePath + ".scene", "{ \"nodes\": [\n" + nodes + "\n] }");
        _assets.Edit("BuildScenes.json", list => list.Replace("\"Scenes/Common\",", "\"Scenes/Common\", \"" + ScenePath + "\",", StringComparison.Ordinal));
        Host = GameHost.Boot(_assets.Assets).RunToMainMenu();
        Scene = Host.LoadScene(ScenePath);
        // Every component starts before the test acts.
        Host.RunFrames(1);
    }

    public static BoosterCourse Of(params string[] nodes)
    {
        var assets = TempAssets.CopyOfGame();
        try
        {
            return new BoosterCourse(assets, string.Join(",\n", nodes));
        }
        catch
        {
            assets.Dispose();
            throw;
        }
    }

    public GameHost Host { get; }

    public Scene Scene { get; }

    public LevelState Level => Scene.FindComponent<LevelState>() ?? throw new InvalidOperationException("The course has no level state");

    public Node Node(string path)
    {
        int slash = path.IndexOf('/', StringComparison.Ordinal);
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in Scene.rootNodes)
        {
            if (root.name != rootName) continue;
            var found = slash < 0 ? root : root.Find(path[(slash + 1)..]);
            if (found is not null) return found;
        }
        throw new InvalidOperationException("No node " + path + " in the course");
    }

    public T Get<T>(string path) where T : class => Node(path).GetComponent<T>() ?? throw new InvalidOperationException(path + " has no " + typeof(T).Name);

    public Rigidbody Ball => Get<Rigidbody>("Ball");

    /// <summary>Sets the ball moving, as a launch would.</summary>
    public void Push(Vector3 velocity) => Host.Invoke(() => Ball.velocity = velocity);

    public void SetLevelState(LevelState.State state) =>
        Host.Invoke(() => typeof(LevelState).GetProperty(nameof(LevelState.currentState))!.SetValue(Level, state));

    public void Dispose()
    {
        Host.Dispose();
        _assets.Dispose();
    }

    // ---- level data ----

    /// <summary>The level's installer and state (no ball entry: the test drives the state).</summary>
    public const string LevelNodes = """
        { "name": "Installer", "components": [ { "type": "Game.Installers.LevelInstaller" } ] },
        { "name": "Level", "components": [ { "type": "Game.Level.LevelState" } ] },
        { "name": "Spawn", "tag": "Spawn", "position": [-20, 1.5, 0] },
        { "name": "StartPoint", "tag": "StartPoint", "position": [-19, 0.5, 0] }
        """;

    /// <summary>A ball of radius 0.25 at <paramref name="position"/>: its body on the node tagged "Ball", its collider on the child "BallCollision".</summary>
    public static string BallAt(Vector3 position, bool gravity = false, string extraComponents = "", string name = "Ball") => $$"""
        { "name": "{{name}}", "tag": "Ball", "layer": "Player", "position": {{V(position)}},
          "components": [
            { "type": "Engine.Physics.Rigidbody", "useGravity": {{(gravity ? "true" : "false")}}, "angularDrag": 0, "collisionDetectionMode": "ContinuousSpeculative" }{{Prefix(extraComponents)}}
          ],
          "children": [
            { "name": "BallCollision", "tag": "BallCollision", "layer": "Player",
              "components": [ { "type": "Engine.Physics.SphereCollider", "radius": 0.25, "material": { "friction": 0, "bounciness": 0 } } ] }
          ] }
        """;

    /// <summary>
    /// A trigger volume: a box of <paramref name="size"/> at the node's origin and the volume component with its level
    /// data. With <paramref name="parts"/>, one box per centre instead, each on its own child node of a kinematic body
    /// on the volume's node (a volume made of several colliders).
    /// </summary>
    public static string Volume(string name, string type, Vector3 position, string fields = "", Vector3? size = null, Vector3? rotation = null,
        Vector3[]? parts = null, string extraComponents = "")
    {
        var s = size ?? Vector3.One;
        string Box(Vector3 centre) => $$"""{ "type": "Engine.Physics.BoxCollider", "isTrigger": true, "size": {{V(s)}}, "center": {{V(centre)}} }""";
        var components = new List<string>();
        var children = "";
        if (parts is null) components.Add(Box(Vector3.Zero));
        else
        {
            components.Add("""{ "type": "Engine.Physics.Rigidbody", "isKinematic": true, "useGravity": false }""");
            children = ", \"children\": [ " + string.Join(", ", parts.Select((c, i) => $$"""{ "name": "Part{{i}}", "components": [ {{Box(c)}} ] }""")) + " ]";
        }
        components.Add($$"""{ "type": "{{type}}"{{Prefix(fields)}} }""");
        var turn = rotation is { } r ? $", \"rotation\": {V(r)}" : "";
        return $$"""{ "name": "{{name}}", "position": {{V(position)}}{{turn}}, "components": [ {{string.Join(",\n", components) + Prefix(extraComponents)}} ]{{children}} }""";
    }

    public static string V(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"[{v.X}, {v.Y}, {v.Z}]");

    private static string Prefix(string fields) => fields.Length == 0 ? "" : ", " + fields;
}
