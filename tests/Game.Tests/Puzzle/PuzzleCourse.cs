using System.Globalization;
using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Game.Level;
using Game.Puzzle;
using Game.Session;
using Game.Tests.Support;

namespace Game.Tests.PuzzleElements;

/// <summary>
/// A small course written as level data into a copy of the game's content and loaded beside "Scenes/Common" once
/// the game sits on its main menu: blocks, triggers and, when asked, the level's installer and state. Records the
/// puzzle signals from the start.
/// </summary>
internal sealed class PuzzleCourse : IDisposable
{
    public const string ScenePath = "Scenes/Test/PuzzleCourse";

    private readonly TempAssets _assets;

    private PuzzleCourse(TempAssets assets, string nodes, Action<GameHost>? beforeLoad)
    {
        _assets = assets;
        // A block one unit wide and high, two units deep along its own z.
        _assets.Write("Meshes/DeepBlock.obj", DeepBlockObj);
        _assets.Write(ScenePath + ".scene", "{ \"nodes\": [\n" + nodes + "\n] }");
        _assets.Edit("BuildScenes.json", list => list.Replace("\"Scenes/Common\",", "\"Scenes/Common\", \"" + ScenePath + "\",", StringComparison.Ordinal));
        Host = GameHost.Boot(_assets.Assets).RunToMainMenu();
        Reacts = Host.Record<TriggerReactEvent>();
        TriggerEvents = Host.Record<TriggerEvent>();
        beforeLoad?.Invoke(Host);
        Scene = Host.LoadScene(ScenePath);
        // Every component starts before the test acts.
        Host.RunFrames(1);
    }

    /// <summary>A course made of these nodes (see the node helpers below).</summary>
    public static PuzzleCourse Of(params string[] nodes) => Of(TempAssets.CopyOfGame(), null, nodes);

    /// <summary>A course on content the test has edited (the catalog), with what the game must do before it loads.</summary>
    public static PuzzleCourse Of(TempAssets assets, Action<GameHost>? beforeLoad, params string[] nodes)
    {
        ArgumentNullException.ThrowIfNull(assets);
        try
        {
            return new PuzzleCourse(assets, string.Join(",\n", nodes), beforeLoad);
        }
        catch
        {
            assets.Dispose();
            throw;
        }
    }

    /// <summary>
    /// A course played as the current, scored level of the catalog (MoonLevel01's entry) from this initial score, with
    /// a maximum of 6; bronze, silver and gold at 1, 2 and 3, or with <paramref name="inverted"/> at 2, 1 and 0.
    /// </summary>
    public static PuzzleCourse Scored(int initialScore, bool inverted, params string[] nodes)
    {
        var assets = TempAssets.CopyOfGame().EditCatalog(levels =>
        {
            var entry = TempAssets.Entry(levels, "MoonLevel01");
            entry["_initialScore"] = initialScore;
            entry["_maxScore"] = 6;
            entry["_bronze"]!["score"] = inverted ? 2 : 1;
            entry["_silver"]!["score"] = inverted ? 1 : 2;
            entry["_gold"]!["score"] = inverted ? 0 : 3;
        });
        return Of(assets, host => host.Resolve<GameSession>().SetCurrentLevelFromSceneName("MoonLevel01"), nodes);
    }

    public GameHost Host { get; }

    public Scene Scene { get; }

    public List<TriggerReactEvent> Reacts { get; }

    public List<TriggerEvent> TriggerEvents { get; }

    public LevelState Level => Scene.FindComponent<LevelState>() ?? throw new InvalidOperationException("The course has no level state");

    /// <summary>A node by its path from the scene's roots ("Slider", "Slider/Detection").</summary>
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

    public TriggerReact Block(string path) => Get<TriggerReact>(path);

    public void Tap(string path, Trigger.InputType input = Trigger.InputType.User) => Host.Invoke(() => Get<Trigger>(path).TriggerClick(input));

    /// <summary>Frames run until the block rests again (at most <paramref name="maxFrames"/>).</summary>
    public int RunUntilIdle(string path, int maxFrames = 240)
    {
        var block = Block(path);
        return Host.RunUntil(() => block.state == TriggerReact.State.Idle, maxFrames, path + " at rest");
    }

    /// <summary>Taps the block's trigger and waits for the step to end.</summary>
    public void Step(string trigger, string block)
    {
        Tap(trigger);
        Assert.NotEqual(TriggerReact.State.Idle, Block(block).state);
        RunUntilIdle(block);
    }

    public IEnumerable<TriggerReactEvent> ReactsOf(string path, TriggerReactEvent.Type type) =>
        Reacts.Where(e => e.sender == Node(path) && e.type == type);

    public PlayPauseService Pause => Host.Resolve<PlayPauseService>();

    // The level state's own run (ball entry, win) is not part of these courses: the tests put it in the state they need.
    public void SetLevelState(LevelState.State state) =>
        Host.Invoke(() => typeof(LevelState).GetProperty(nameof(LevelState.currentState))!.SetValue(Level, state));

    public void SetPlayerHasWon() => typeof(LevelState).GetProperty(nameof(LevelState.playerHasWon))!.SetValue(Level, true);

    public void Dispose()
    {
        Host.Dispose();
        _assets.Dispose();
    }

    // ---- level data ----

    /// <summary>The level's installer and state, with its spawn and start points.</summary>
    public static string LevelNodes => """
        { "name": "Installer", "components": [ { "type": "Game.Installers.LevelInstaller" } ] },
        { "name": "Level", "components": [ { "type": "Game.Level.LevelState" } ] },
        { "name": "Spawn", "tag": "Spawn", "position": [-20, 1.5, 0] },
        { "name": "StartPoint", "tag": "StartPoint", "position": [-19, 0.5, 0] }
        """;

    /// <summary>
    /// A movable block: kinematic body, box collider, mesh, an optional tap trigger, a reaction listening to
    /// <paramref name="triggers"/>, and a detection body that other blocks spring back from.
    /// </summary>
    public static string Block(
        string name, Vector3 position, string reaction = "Game.Puzzle.Translate", string[]? triggers = null,
        string reactionFields = "", bool tapTrigger = true, string triggerFields = "", Vector3? rotation = null,
        string mesh = "Box", Vector3? size = null, string extraComponents = "")
    {
        var s = size ?? Vector3.One;
        var components = new List<string>
        {
            """{ "type": "Engine.Physics.Rigidbody", "isKinematic": true, "useGravity": false }""",
            $$"""{ "type": "Engine.Physics.BoxCollider", "size": {{V(s)}} }""",
            $$"""{ "type": "Engine.Rendering.MeshFilter", "meshName": "{{mesh}}" }""",
            """{ "type": "Engine.Rendering.MeshRenderer" }""",
        };
        if (tapTrigger) components.Add($$"""{ "type": "Game.Puzzle.Trigger"{{Prefix(triggerFields)}} }""");
        var refs = string.Join(", ", (triggers ?? (tapTrigger ? [name] : [])).Select(t => $$"""{ "ref": "{{t}}" }"""));
        if (extraComponents.Length > 0) components.Add(extraComponents);
        if (reaction.Length > 0) components.Add($$"""{ "type": "{{reaction}}", "_triggers": [ {{refs}} ]{{Prefix(reactionFields)}} }""");
        return $$"""
            { "name": "{{name}}", "layer": "MovableBlock", "position": {{V(position)}}, "rotation": {{V(rotation ?? Vector3.Zero)}},
              "components": [ {{string.Join(",\n    ", components)}} ],
              "children": [
                { "name": "Detection", "layer": "MovableBlockCollisionDetection",
                  "components": [ { "type": "Engine.Physics.BoxCollider", "size": {{V(s * 0.98f)}} } ] }
              ] }
            """;
    }

    /// <summary>A trigger on its own: a fixed block (or a volume) that fires on taps or when the ball touches it.</summary>
    public static string TriggerBlock(string name, Vector3 position, string mode = "Click", bool volume = false, bool startGame = false, Vector3? size = null) => $$"""
        { "name": "{{name}}", "layer": "Block", "position": {{V(position)}},
          "components": [
            { "type": "Engine.Physics.BoxCollider", "size": {{V(size ?? Vector3.One)}}, "isTrigger": {{B(volume)}} },
            { "type": "Game.Puzzle.Trigger", "_mode": "{{mode}}", "_startGame": {{B(startGame)}} }
          ] }
        """;

    /// <summary>A ball like the game's: the tagged node with the body, its collider on a child.</summary>
    public static string Ball(Vector3 position, string collisionLayer = "Player", string tag = "Ball") => $$"""
        { "name": "Ball", "tag": "{{tag}}", "layer": "Player", "position": {{V(position)}},
          "components": [ { "type": "Engine.Physics.Rigidbody" } ],
          "children": [
            { "name": "BallCollision", "tag": "BallCollision", "layer": "{{collisionLayer}}",
              "components": [ { "type": "Engine.Physics.SphereCollider", "radius": 0.25 } ] }
          ] }
        """;

    public static string V(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"[{v.X}, {v.Y}, {v.Z}]");

    private static string B(bool b) => b ? "true" : "false";

    private static string Prefix(string fields) => fields.Length == 0 ? "" : ", " + fields;

    private const string DeepBlockObj = """
        v -0.5 -0.5 -1
        v 0.5 -0.5 -1
        v 0.5 0.5 -1
        v -0.5 0.5 -1
        v -0.5 -0.5 1
        v 0.5 -0.5 1
        v 0.5 0.5 1
        v -0.5 0.5 1
        f 1 3 2
        f 1 4 3
        f 5 6 7
        f 5 7 8
        f 1 2 6
        f 1 6 5
        f 4 8 7
        f 4 7 3
        f 1 5 8
        f 1 8 4
        f 2 3 7
        f 2 7 6
        """;
}
