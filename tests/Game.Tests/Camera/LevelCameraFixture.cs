using System.Numerics;
using System.Text.Json.Nodes;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.Scenes;
using Game.Camera;
using Game.Level;
using Game.Tests.Support;
using RenderCamera = Engine.Rendering.Camera;

namespace Game.Tests.Camera;

/// <summary>
/// The level camera template in a scene of its own beside the common scene (or in a level), with its events
/// recorded and helpers that drive it through injected input. The headless screen is 1280 × 720 pixels.
/// </summary>
public sealed class LevelCameraFixture : IDisposable
{
    public const string ScenePath = "Scenes/CameraTest";

    /// <summary>Looks along +Z from 10 units before the origin: world x is screen right, world y screen up.</summary>
    public const string FacingCamera = """
        { "template": "Prefabs/LevelCamera", "position": [0, 0, -10], "rotation": [0, 0, 0],
          "components": [ { "type": "Engine.Rendering.VirtualCamera", "lens": { "orthographicSize": 5, "nearClipPlane": 0.3, "farClipPlane": 100 } } ] }
        """;

    /// <summary>The template as it stands, tilted over the course.</summary>
    public const string TemplateCamera = """{ "template": "Prefabs/LevelCamera" }""";

    public static readonly Vector2 ScreenCentre = new(640, 360);

    private readonly TempAssets? _assets;

    private LevelCameraFixture(GameHost host, TempAssets? assets, Node cameraNode)
    {
        Host = host;
        _assets = assets;
        Node = cameraNode;
        ZoomAndPan = cameraNode.GetComponent<CameraZoomAndPan>()!;
        Input = cameraNode.GetComponent<CameraInputController>()!;
        VirtualCamera = cameraNode.GetComponent<VirtualCamera>()!;
        host.Signals.Subscribe<CameraEvent>(e =>
        {
            if (e.camera == ZoomAndPan) Events.Add(e.type);
        });
    }

    /// <summary>The common scene on the main menu, then a scene holding only the given camera node (a template instance with changes).</summary>
    public static LevelCameraFixture Load(string cameraNode = FacingCamera, Action<GameHost>? beforeSetUp = null, Action<TempAssets>? editAssets = null)
    {
        var assets = TempAssets.CopyOfGame();
        try
        {
            editAssets?.Invoke(assets);
            assets.Write(ScenePath + ".scene", "{ \"nodes\": [ " + cameraNode + " ] }");
            var build = JsonNode.Parse(assets.Read("BuildScenes.json"))!.AsArray();
            build.Add(ScenePath);
            assets.Write("BuildScenes.json", build.ToJsonString());
            var host = GameHost.Boot(assets.Assets).RunToMainMenu();
            var scene = host.LoadScene(ScenePath);
            var fixture = new LevelCameraFixture(host, assets, scene.rootNodes[0]);
            beforeSetUp?.Invoke(host);
            host.RunFrames(1);
            return fixture;
        }
        catch
        {
            assets.Dispose();
            throw;
        }
    }

    /// <summary>The level's own camera, or the template put into the level when it has none.</summary>
    public static LevelCameraFixture InLevel(GameHost host, string levelScenePath)
    {
        var level = host.Runtime.scenes.GetSceneByPath(levelScenePath) ?? throw new InvalidOperationException(levelScenePath + " is not loaded");
        var existing = level.FindComponent<CameraZoomAndPan>();
        var node = existing?.node ?? host.Runtime.scenes.Instantiate(host.Runtime.scenes.LoadTemplate("Prefabs/LevelCamera"), level);
        var fixture = new LevelCameraFixture(host, null, node);
        if (existing is null) host.RunFrames(1);
        return fixture;
    }

    public GameHost Host { get; }

    public Node Node { get; }

    public CameraZoomAndPan ZoomAndPan { get; }

    public CameraInputController Input { get; }

    public VirtualCamera VirtualCamera { get; }

    public RenderCamera MainCamera => Host.Runtime.rendering.mainCamera ?? throw new InvalidOperationException("No main camera");

    /// <summary>The camera's signals, in order.</summary>
    public List<CameraEvent.Type> Events { get; } = [];

    public InputState Pointer => Host.Runtime.input;

    public float Size => VirtualCamera.lens.orthographicSize;

    public Vector3 Position => Node.position;

    public CameraService Service => Host.Resolve<CameraService>();

    /// <summary>One wheel movement at that pointer position, then one frame.</summary>
    public void Wheel(float axis, Vector2? at = null)
    {
        Pointer.InjectPointerMove(at ?? ScreenCentre);
        Pointer.InjectScroll(axis);
        Host.RunFrames(1);
    }

    /// <summary>
    /// Zooms in at the screen centre as far as it goes: six wheel notches, each given time to arrive (a step is
    /// reckoned from the size the lens has when it comes).
    /// </summary>
    public void ZoomAllTheWayIn()
    {
        for (int i = 0; i < 6; i++)
        {
            Wheel(0.1f);
            Host.RunFrames(40);
        }
        Settle();
    }

    /// <summary>Middle button down at <paramref name="from"/>, one pointer move per frame by <paramref name="step"/>, then up.</summary>
    public void MiddleDrag(Vector2 from, Vector2 step, int steps)
    {
        // On the pointer's spot first, so the press frame itself makes no drag step.
        Pointer.InjectPointerMove(from);
        Host.RunFrames(1);
        Pointer.InjectButton(MouseButton.Middle, true, from);
        Host.RunFrames(1);
        var at = from;
        for (int i = 0; i < steps; i++)
        {
            at += step;
            Pointer.InjectPointerMove(at);
            Host.RunFrames(1);
        }
        Pointer.InjectButton(MouseButton.Middle, false, at);
        Host.RunFrames(1);
    }

    /// <summary>Two seconds: every smoothed move has arrived and snapped.</summary>
    public void Settle() => Host.RunFrames(120);

    /// <summary>The camera's position in the frame it had at set-up (x right, y up, z forward).</summary>
    public Vector3 OffsetInStartFrame(Vector3 initialPosition)
    {
        Matrix4x4.Invert(ZoomAndPan.initialCameraLocalToWorldMatrix, out var worldToLocal);
        return Vector3.TransformNormal(Position - initialPosition, worldToLocal);
    }

    public List<CameraEvent.Type> EventsOf(params CameraEvent.Type[] types) => Events.FindAll(t => Array.IndexOf(types, t) >= 0);

    public void Dispose()
    {
        Host.Dispose();
        _assets?.Dispose();
    }
}
