using System.Globalization;
using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.Scenes;
using Game.Ball;
using Game.Booster;
using Game.Level;
using Game.Tests.Support;

namespace Game.Tests.Portals;

/// <summary>
/// A course with portal gates, played in place of the first Moon level in a copy of the game's content. The ball
/// (radius 0.25, no gravity, recorded, launch id "ball") waits at (-3, 0.25, 0) and is launched along +x at
/// <see cref="LaunchSpeed"/>; gates are the shipped gate template, the level's trail template is the shipped one.
/// A finishing line stands at (8, 0, 5), where gate B of the usual pair throws the ball; the level camera is the
/// shipped one, whose view bounds the ball. Every launch that wins keeps the whole score: gold.
/// </summary>
internal sealed class PortalCourse : IDisposable
{
    public readonly record struct PortalSignal(int frame, float gameTime, BoosterReactEvent signal);

    public const string LevelName = "MoonLevel01";
    public const string ScenePath = "Scenes/Levels/MoonLevel01";
    public const float LaunchSpeed = 2f;
    public const float BallRadius = 0.25f;

    /// <summary>Gate A's ring centre: the ball's path crosses it 1.7 units after the start.</summary>
    public static readonly Vector3 GateAPosition = new(-1, 0.5f, 0);

    public static readonly Vector3 GateBPosition = new(4, 0.5f, 5);

    private readonly TempAssets _assets;

    private PortalCourse(TempAssets assets, GameHost host)
    {
        _assets = assets;
        Host = host;
        Scene = host.Runtime.scenes.GetSceneByPath(ScenePath) ?? throw new InvalidOperationException("The course did not load:\n" + host.RecentLog());
        Level = Scene.FindComponent<LevelState>()!;
        BallNode = Scene.FindWithTag("Ball")!;
        Ball = BallNode.GetComponent<BallState>()!;
        Body = BallNode.GetComponent<Engine.Physics.Rigidbody>()!;
        Renderer = BallNode.GetComponent<MeshRenderer>()!;
    }

    public GameHost Host { get; }

    public Scene Scene { get; }

    public LevelState Level { get; }

    public Node BallNode { get; }

    public BallState Ball { get; }

    public Engine.Physics.Rigidbody Body { get; }

    public MeshRenderer Renderer { get; }

    public PortalGate Gate(string name) => Node(name).GetComponent<PortalGate>()!;

    public Node Node(string path)
    {
        var parts = path.Split('/', 2);
        foreach (var root in Scene.rootNodes)
            if (root.name == parts[0]) return parts.Length == 1 ? root : root.Find(parts[1]) ?? throw new InvalidOperationException("No node " + path);
        throw new InvalidOperationException("No node " + path);
    }

    /// <summary>The course with these nodes (gates, blocks); the ball has rolled in and waits for its launch.</summary>
    public static PortalCourse Open(params string[] nodes) => OpenWith(_ => { }, nodes);

    /// <summary>As <see cref="Open"/>, after a change of the copied content (a recording written in, a template edited).</summary>
    public static PortalCourse OpenWith(Action<TempAssets> edit, params string[] nodes)
    {
        ArgumentNullException.ThrowIfNull(edit);
        var assets = Write(nodes);
        try
        {
            edit(assets);
            var host = GameHost.Boot(assets.Assets).RunToMainMenu();
            try
            {
                var arrival = host.RunTask(() => host.Resolve<GameSceneService>().TestGotoLevel(LevelName));
                if (arrival.IsFaulted) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(arrival.Exception!.GetBaseException()).Throw();
                var course = new PortalCourse(assets, host);
                host.RunUntil(() => course.Level.currentState == LevelState.State.UserPlaying, 600, "the ball's entry");
                return course;
            }
            catch
            {
                host.Dispose();
                throw;
            }
        }
        catch
        {
            assets.Dispose();
            throw;
        }
    }

    /// <summary>A copy of the content with the course written in; nothing booted.</summary>
    public static TempAssets Write(params string[] nodes)
    {
        var assets = TempAssets.CopyOfGame();
        assets.Write(ScenePath + ".scene", SceneJson(nodes));
        assets.EditCatalog(levels =>
        {
            var entry = TempAssets.Entry(levels, LevelName);
            entry["_initialScore"] = 4;
            entry["_maxScore"] = 6;
            entry["_bronze"] = new System.Text.Json.Nodes.JsonObject { ["enabled"] = true, ["score"] = 1 };
            entry["_silver"] = new System.Text.Json.Nodes.JsonObject { ["enabled"] = true, ["score"] = 2 };
            entry["_gold"] = new System.Text.Json.Nodes.JsonObject { ["enabled"] = true, ["score"] = 3 };
        });
        return assets;
    }

    /// <summary>A gate of the shipped template; <paramref name="gateFields"/> are more members of its <see cref="PortalGate"/>.</summary>
    public static string Gate(string name, Vector3 position, string? exit, float yaw = 0, string gateFields = "")
    {
        var exitField = exit is null ? "" : $$""", "_exit": { "ref": "{{exit}}" }""";
        var more = gateFields.Length == 0 ? "" : ", " + gateFields;
        return $$"""
            { "template": "Prefabs/Course/PortalGate", "name": "{{name}}", "position": {{V(position)}}, "rotation": [0, {{F(yaw)}}, 0],
              "components": [ { "type": "Game.Booster.PortalGate"{{exitField}}{{more}} } ] }
            """;
    }

    /// <summary>Gate A on the ball's path, sending it to gate B, which throws it along +x towards the finishing line.</summary>
    public static string[] OneWayPair(string gateBFields = "") =>
        [Gate("GateA", GateAPosition, "GateB"), Gate("GateB", GateBPosition, null, 0, gateBFields)];

    /// <summary>Presses and releases Space, as the player launches the ball.</summary>
    public void Launch() => PressKey(Key.Space);

    /// <summary>Clicks at the screen point where the level camera shows a world point, as the player taps there.</summary>
    public void Tap(Vector3 world)
    {
        var camera = Scene.FindComponent<Engine.Rendering.Camera>()!;
        var screen = camera.WorldToScreenPoint(world);
        var point = new Vector2(screen.X, screen.Y);
        var input = Host.Runtime.input;
        input.InjectPointerMove(point);
        input.InjectButton(MouseButton.Left, true, point);
        input.InjectButton(MouseButton.Left, false, point);
        Host.RunFrames(3);
    }

    /// <summary>Presses a key and releases it; the release lands in the second of the two frames run.</summary>
    public void PressKey(Key key, Action<int>? runFrames = null)
    {
        Host.Runtime.input.InjectKey(key, true);
        Host.Runtime.input.InjectKey(key, false);
        (runFrames ?? Host.RunFrames)(2);
    }

    /// <summary>Every portal signal from now on, with the frame it came in and the game clock's time then (which stands still while paused).</summary>
    public List<PortalSignal> RecordPortalSignals()
    {
        var list = new List<PortalSignal>();
        var clock = Host.Resolve<Game.Session.PlayPauseService>();
        Host.Signals.Subscribe<BoosterReactEvent>(e =>
        {
            if (e.type == BoosterReactEvent.Type.PortalGate) list.Add(new PortalSignal(Host.Frame, clock.time, e));
        });
        return list;
    }

    /// <summary>Where the ball's centre comes to rest on a gate's spawn point.</summary>
    public Vector3 ExitPoint(string gate)
    {
        var spawn = Node(gate + "/Spawn");
        return spawn.position + Vector3.Transform(new Vector3(0, BallRadius, 0), spawn.rotation);
    }

    public static string V(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"[{v.X}, {v.Y}, {v.Z}]");

    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    private static string SceneJson(string[] nodes)
    {
        var extra = nodes.Length == 0 ? "" : ",\n" + string.Join(",\n", nodes);
        return $$"""
        { "nodes": [
          { "name": "Installer", "components": [ { "type": "Game.Installers.LevelInstaller", "_trailTemplate": "Prefabs/Course/PortalTrail" } ] },
          { "name": "Level", "components": [ { "type": "Game.Level.LevelState" } ] },
          { "name": "Spawn", "tag": "Spawn", "position": [-6, 0, 0] },
          { "name": "StartPoint", "tag": "StartPoint", "position": [-3, 0, 0] },
          { "name": "Ball", "tag": "Ball", "layer": "Player", "active": false,
            "components": [
              { "type": "Engine.Physics.Rigidbody", "useGravity": false, "collisionDetectionMode": "Continuous" },
              { "type": "Engine.Physics.SphereCollider", "radius": {{F(BallRadius)}} },
              { "type": "Engine.Rendering.MeshRenderer" },
              { "type": "Game.Ball.BallState", "_colliderForSize": { "ref": "Ball" } },
              { "type": "Game.Ball.BallImpulse", "speed": {{F(LaunchSpeed)}}, "_direction": [1, 0, 0] },
              { "type": "Game.Ball.DetectBallFail", "_cameraBoundingBoxMargins": { "X": 50, "Y": 50, "Z": 50, "W": 50 } },
              { "type": "Engine.Audio.Components.AudioEventEmitter", "eventPath": "event:/Ball/Rolling" },
              { "type": "Game.Ball.BallSound", "_speedNormalizedId": { "data1": 2650093447, "data2": 3818115790 } },
              { "type": "Game.Recorder.BallRecordAndReplay", "_ballSound": { "ref": "Ball" }, "_rigidbody": { "ref": "Ball" }, "_meshRenderer": { "ref": "Ball" } },
              { "type": "GUID", "m_guid": "ball" },
              { "type": "Game.Bot.BallImpulseRecordable", "_ball": { "ref": "Ball" } }
            ] },
          { "name": "Finish", "position": [8, 0, 5],
            "components": [
              { "type": "Engine.Physics.BoxCollider", "isTrigger": true, "size": [0.2, 2, 2] },
              { "type": "Game.Puzzle.FinishingLine" }
            ] },
          { "template": "Prefabs/LevelCamera", "name": "LevelCamera" },
          { "name": "Player", "components": [ { "type": "Game.Player.DetectClickFx", "_camera": { "ref": "LevelCamera/Main Camera" } } ] }{{extra}}
        ] }
        """;
    }

    public void Dispose()
    {
        Host.Dispose();
        _assets.Dispose();
    }
}
