using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Physics;
using Engine.Scenes;
using Game.Ball;
using Game.Level;
using Game.Player;
using Game.Puzzle;
using Game.Tests.Support;

namespace Game.Tests.LevelRun;

/// <summary>
/// A small course played in place of the first Moon level, in a copy of the game's content: spawn and start point
/// 3 units apart on the x axis, a ball without gravity launched along +x at 1 unit per second, a finishing line at
/// the origin, and a camera 10 units back looking along +z with the tap detector. Its catalog entry is the course's
/// own: initial score 4 of 6, bronze, silver and gold at 1, 2 and 3. Extra nodes (blocks) and field values are the test's.
/// </summary>
public sealed class LevelCourse : IDisposable
{
    public const string LevelName = "MoonLevel01";
    public const string ScenePath = "Scenes/Levels/MoonLevel01";
    public const float BallRadius = 0.25f;
    public static readonly Vector3 SpawnPoint = new(-6, 0, 0);
    public static readonly Vector3 StartPoint = new(-3, 0, 0);

    /// <summary>Where the ball's centre rests on a point.</summary>
    public static readonly Vector3 HalfHeight = new(0, BallRadius, 0);

    public const int InitialScore = 4;
    public const int MaxScore = 6;

    public const string WideMargins = "\"_cameraBoundingBoxMargins\": { \"X\": 50, \"Y\": 50, \"Z\": 50, \"W\": 50 }";

    private readonly TempAssets _assets;

    private LevelCourse(TempAssets assets, GameHost host)
    {
        _assets = assets;
        Host = host;
        Scene = host.Runtime.scenes.GetSceneByPath(ScenePath) ?? throw new InvalidOperationException("The course did not load:\n" + host.RecentLog());
        Level = Scene.FindComponent<LevelState>()!;
        BallNode = Scene.FindWithTag("Ball") ?? FindInactive("Ball");
        Ball = BallNode.GetComponent<BallState>()!;
        Impulse = BallNode.GetComponent<BallImpulse>()!;
        Body = BallNode.GetComponent<Rigidbody>()!;
        Detector = Scene.FindComponent<DetectClickFx>(includeInactive: true)!;
        Camera = Scene.FindComponent<Engine.Rendering.Camera>()!;
    }

    public GameHost Host { get; }

    public Scene Scene { get; }

    public LevelState Level { get; }

    public Node BallNode { get; }

    public BallState Ball { get; }

    public BallImpulse Impulse { get; }

    public Rigidbody Body { get; }

    public DetectClickFx Detector { get; }

    public Engine.Rendering.Camera Camera { get; }

    public float Now => Host.Runtime.time.time;

    /// <summary>Opens the course and runs the transition to it; the level has just become visible.</summary>
    /// <param name="levelFields">JSON members added to the level state's component ("_disableReplay": true).</param>
    /// <param name="failFields">JSON members of the ball's failure detector; by default, margins wide enough for the
    /// whole course, since no level camera tells the camera service its view here.</param>
    /// <param name="extraNodes">Further nodes of the scene, as JSON objects.</param>
    public static LevelCourse Open(string levelFields = "", string failFields = "", string ballFields = "", params string[] extraNodes)
    {
        var assets = TempAssets.CopyOfGame();
        try
        {
            assets.EditCatalog(levels =>
            {
                var entry = TempAssets.Entry(levels, LevelName);
                entry["_initialScore"] = InitialScore;
                entry["_maxScore"] = MaxScore;
                entry["_bronze"] = Medal(1);
                entry["_silver"] = Medal(2);
                entry["_gold"] = Medal(3);
            });
            if (failFields.Length == 0) failFields = WideMargins;
            assets.Write(ScenePath + ".scene", SceneJson(levelFields, failFields, ballFields, extraNodes));
            assets.Write("Prefabs/Tests/TapEffect.prefab", TapEffectJson);
            var host = GameHost.Boot(assets.Assets).RunToMainMenu();
            var arrival = host.RunTask(() => host.Resolve<GameSceneService>().TestGotoLevel(LevelName));
            if (arrival.IsFaulted)
            {
                host.Dispose();
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(arrival.Exception!.GetBaseException()).Throw();
            }
            return new LevelCourse(assets, host);
        }
        catch
        {
            assets.Dispose();
            throw;
        }
    }

    private static System.Text.Json.Nodes.JsonObject Medal(int score) => new() { ["enabled"] = true, ["score"] = score };

    /// <summary>A plain block (layer "Block") of one unit, at a point.</summary>
    public static string PlainBlock(string name, Vector3 at) => Block(name, at, "Block", "");

    /// <summary>An interactive block (layer "MovableBlock") with a <see cref="TapTarget"/>.</summary>
    public static string TapBlock(string name, Vector3 at, bool accepts) =>
        Block(name, at, "MovableBlock", $$""", { "type": "{{typeof(TapTarget).FullName}}", "accepts": {{(accepts ? "true" : "false")}} }""");

    private static string Block(string name, Vector3 at, string layer, string extraComponent) => $$"""
        { "name": "{{name}}", "layer": "{{layer}}", "position": [{{F(at.X)}}, {{F(at.Y)}}, {{F(at.Z)}}],
          "components": [ { "type": "Engine.Physics.BoxCollider", "size": [1, 1, 1] } {{extraComponent}} ] }
        """;

    public void RunFrames(int count) => Host.RunFrames(count);

    public int RunToState(LevelState.State state, int maxFrames = 600) =>
        Host.RunUntil(() => Level.currentState == state, maxFrames, "The level state " + state);

    /// <summary>The ball has rolled in and waits on its start point.</summary>
    public LevelCourse RunToUserPlaying()
    {
        RunToState(LevelState.State.UserPlaying);
        return this;
    }

    /// <summary>Moves the pointer over a world point and clicks there with the button; the release lands in the next frame.</summary>
    public void Tap(Vector3 world, MouseButton button = MouseButton.Left)
    {
        var screen = Camera.WorldToScreenPoint(world);
        var point = new Vector2(screen.X, screen.Y);
        var input = Host.Runtime.input;
        input.InjectPointerMove(point);
        input.InjectButton(button, true, point);
        input.InjectButton(button, false, point);
        Host.RunFrames(3);
    }

    /// <summary>Block actions of the player completing now, one per id.</summary>
    public void Spend(int actions)
    {
        for (int i = 0; i < actions; i++) Host.Fire(Completed(ActionIds.Next()));
    }

    public TriggerReactEvent Completed(int actionId, Trigger.InputType inputType = Trigger.InputType.User) =>
        new(BallNode, TriggerReactEvent.Type.ActionComplete, TriggerReactEvent.SubType.Translate, inputType, actionId);

    public void PressSpace()
    {
        Host.Runtime.input.InjectKey(Key.Space, true);
        Host.Runtime.input.InjectKey(Key.Space, false);
        Host.RunFrames(3);
    }

    /// <summary>The level state's entries from now on.</summary>
    public List<LevelState.State> RecordStates()
    {
        var states = new List<LevelState.State>();
        Host.Signals.Subscribe<LevelStateEvent>(e => states.Add(e.type));
        return states;
    }

    private Node FindInactive(string name)
    {
        foreach (var root in Scene.rootNodes)
            if (root.name == name) return root;
        throw new InvalidOperationException("No node " + name);
    }

    private static string F(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string SceneJson(string levelFields, string failFields, string ballFields, string[] extraNodes)
    {
        static string Members(string fields) => fields.Length == 0 ? "" : ", " + fields;
        var extra = extraNodes.Length == 0 ? "" : ",\n" + string.Join(",\n", extraNodes);
        return $$"""
        { "nodes": [
          { "name": "Installer", "components": [ { "type": "Game.Installers.LevelInstaller" } ] },
          { "name": "Level", "components": [ { "type": "Game.Level.LevelState" {{Members(levelFields)}} } ] },
          { "name": "Spawn", "tag": "Spawn", "position": [{{F(SpawnPoint.X)}}, {{F(SpawnPoint.Y)}}, {{F(SpawnPoint.Z)}}] },
          { "name": "StartPoint", "tag": "StartPoint", "position": [{{F(StartPoint.X)}}, {{F(StartPoint.Y)}}, {{F(StartPoint.Z)}}] },
          { "name": "Ball", "tag": "Ball", "layer": "Player", "active": false,
            "components": [
              { "type": "Engine.Physics.Rigidbody", "useGravity": false, "collisionDetectionMode": "Continuous" },
              { "type": "Engine.Physics.SphereCollider", "radius": {{F(BallRadius)}} },
              { "type": "Engine.Rendering.MeshRenderer" },
              { "type": "Game.Ball.BallState", "_colliderForSize": { "ref": "Ball" } {{Members(ballFields)}} },
              { "type": "Game.Ball.BallImpulse", "speed": 1, "_direction": [1, 0, 0] },
              { "type": "Game.Ball.DetectBallFail" {{Members(failFields)}} }
            ] },
          { "name": "Finish",
            "components": [
              { "type": "Engine.Physics.BoxCollider", "isTrigger": true, "size": [0.2, 2, 2] },
              { "type": "Game.Puzzle.FinishingLine" }
            ] },
          { "name": "Camera", "position": [0, 0, -10],
            "components": [
              { "type": "Engine.Rendering.Camera", "orthographicSize": 5, "nearClipPlane": 0.3, "farClipPlane": 100 },
              { "type": "Game.Player.DetectClickFx", "_camera": { "ref": "Camera" }, "_effectTemplate": "Prefabs/Tests/TapEffect" }
            ] }{{extra}}
        ] }
        """;
    }

    private const string TapEffectJson = """
        { "name": "TapEffect",
          "components": [ { "type": "Game.Player.ClickFx", "_effectBasic": { "ref": "Basic" }, "_effectInteractive": { "ref": "Interactive" }, "_effectNoAction": { "ref": "NoAction" } } ],
          "children": [
            { "name": "Basic", "components": [ { "type": "Engine.Rendering.ParticleSystem" } ] },
            { "name": "Interactive", "components": [ { "type": "Engine.Rendering.ParticleSystem" } ] },
            { "name": "NoAction", "components": [ { "type": "Engine.Rendering.ParticleSystem" } ] }
          ] }
        """;

    public void Dispose()
    {
        Host.Dispose();
        _assets.Dispose();
    }
}
