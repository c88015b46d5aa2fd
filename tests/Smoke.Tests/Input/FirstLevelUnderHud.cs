using System.Drawing;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Ui;
using Game.Camera;
using Game.Installers;
using Game.Level;
using Game.Ui;
using Game.Ui.Level;
using Kestrelworks.Ui;

namespace Smoke.Tests.Input;

/// <summary>
/// Where things lie in the window when the first level is zoomed in as far as it goes about the point that brings
/// its orange block under the HUD's reset button. Found by playing the same content headless at the window's size
/// the player's way (the menus' buttons, the wheel) and asking the camera, the physics and the UI. The boxes used
/// have sizes of their own, not a text's: the window's real font metrics move the menus' by a few pixels at most,
/// and the HUD's reset button and the course not at all.
/// </summary>
public sealed class FirstLevelUnderHud
{
    public const string LevelScene = "Scenes/Levels/MoonLevel01";

    /// <summary>The main menu's Start button: its centre, and a point of its face clear of its text.</summary>
    public Point startButton { get; private init; }

    public Point startButtonFace { get; private init; }

    /// <summary>The mode choice's competitive panel, and the centre of its gold medal.</summary>
    public Point competitiveMode { get; private init; }

    public Point goldMedal { get; private init; }

    /// <summary>Where the pointer stays while the wheel zooms.</summary>
    public Point zoomAt { get; private init; }

    /// <summary>The centre of the reset button, the orange block under it.</summary>
    public Point resetButton { get; private init; }

    /// <summary>A point of the orange block beside the reset button, under no UI.</summary>
    public Point blockBeside { get; private init; }

    /// <summary>A point where nothing lies, neither UI nor course, once the block has moved.</summary>
    public Point emptySpace { get; private init; }

    /// <summary>The id the bot's recordings give the orange block.</summary>
    public required string blockId { get; init; }

    /// <summary>The zoomed level as the window must show it before the block is tapped, and once it has moved.</summary>
    public required View zoomed { get; init; }

    public required View moved { get; init; }

    /// <summary>Orange or gold (the block's faces, lit or in shade; a medal): the course, the sky and the HUD are all bluer than red.</summary>
    public static bool IsWarm((byte r, byte g, byte b) c) => c.r >= c.b + 40 && c.g > c.b;

    /// <summary>The light face of a primary menu button.</summary>
    public static bool IsLightFace((byte r, byte g, byte b) c) => c.r > 150 && c.g > 160 && c.b > 200;

    /// <summary>Plays <paramref name="assets"/> headless on a screen of <paramref name="screen"/>.</summary>
    public static FirstLevelUnderHud Compute(string assets, ScreenSize screen)
    {
        string data = Path.Combine(Path.GetTempPath(), "rollway-under-hud", Guid.NewGuid().ToString("N"));
        try
        {
            using var runtime = GameRuntime.Create(null, new GameRuntimeOptions { dataDirectory = data, contentDirectory = assets, log = TextWriter.Null, screenSize = screen });
            runtime.scenes.LoadScene(GameRuntime.CommonScene);
            var model = new HeadlessPlay(runtime).Play();
            if (runtime.log.errorCount > 0) throw new InvalidOperationException("The headless run logged errors:\n" + HeadlessPlay.Recent(runtime));
            return model;
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The game headless, played and asked where things are.</summary>
    private sealed class HeadlessPlay(EngineRuntime runtime)
    {
        // One wheel notch, as the window reports it on the scroll axis.
        private const float WheelNotch = 0.1f;
        // Samples of the picture keep this far (pixels) from any edge of what they show: the block's mesh is rounded
        // where its collider is square, and edges are smoothed.
        private const float Margin = 12f;
        private const int Grid = 8;

        private enum Under
        {
            Ui,
            Block,
            Course,
            Nothing,
        }

        private readonly EngineRuntime _runtime = runtime;
        private readonly Dictionary<Vector2, Under> _seen = [];
        private Node _block = null!;

        public FirstLevelUnderHud Play()
        {
            var transition = Find<GameSceneService>(_runtime);
            RunUntil(_runtime, () => _runtime.log.Contains("Active scene is MainMenu") && !transition.inTransition, "the main menu");
            var start = Rect(Element(Find<MainMenuUi>(_runtime), "StartButton"));
            Click(_runtime, start.center);
            RunUntil(_runtime, () => _runtime.scenes.FindComponent<ChooseModeUi>()?.root is not null && !transition.inTransition, "the mode choice");
            var modes = Find<ChooseModeUi>(_runtime);
            var competitive = Rect(Element(modes, "CompetitiveMode"));
            var gold = Rect(modes.Q(className: "medal--gold") ?? throw new InvalidOperationException("The mode choice has no gold medal"));
            Click(_runtime, competitive.center);
            // the chapter screen leads on by itself
            RunUntil(_runtime, () => _runtime.scenes.FindComponent<LevelState>()?.currentState == LevelState.State.UserPlaying, "the first level's play", 3000);
            _runtime.RunFrames(30);

            var level = _runtime.scenes.GetSceneByPath(LevelScene) ?? throw new InvalidOperationException(LevelScene + " is not loaded");
            var block = level.rootNodes.Select(r => r.Find("Bridge")).OfType<Node>().FirstOrDefault()
                ?? throw new InvalidOperationException(LevelScene + " has no node Bridge");
            _block = block;
            var zoomed = ZoomAndTap();
            return new FirstLevelUnderHud
            {
                startButton = Round(start.center),
                // the label sits in the middle: a tenth of the width in from the left edge is plain face
                startButtonFace = Round(new Vector2(start.x + start.width * 0.1f, start.center.Y)),
                competitiveMode = Round(competitive.center),
                goldMedal = Round(gold.center),
                blockId = block.GetComponent<GUID>()?.guid ?? throw new InvalidOperationException("The orange block has no id"),
                zoomAt = zoomed.zoomAt,
                resetButton = zoomed.resetButton,
                blockBeside = zoomed.blockBeside,
                emptySpace = zoomed.emptySpace,
                zoomed = zoomed.before,
                moved = zoomed.after,
            };
        }

        /// <summary>Zooms so that the block lies under the reset button, then taps the block beside it.</summary>
        private (Point zoomAt, Point resetButton, Point blockBeside, Point emptySpace, View before, View after) ZoomAndTap()
        {
            var camera = Camera;
            var reset = Rect(Element(Find<LevelUi>(_runtime), "ResetButton"));
            var button = reset.center;
            float radius = MathF.Min(reset.width, reset.height) / 2f;
            var blockAtRest = ScreenOf(_block.position);

            // A zoom in keeps the point under the pointer where it is and moves every other point away from it by the
            // zoom's ratio: measured once about the screen's centre, then used to pick the point that sends the
            // block's centre a little above and right of the button's, so that most of the block shows beside it.
            float wide = camera.orthographicSize;
            ZoomFully(Round(new Vector2(camera.pixelWidth / 2f, camera.pixelHeight / 2f)));
            float ratio = wide / camera.orthographicSize;
            var zoom = Find<CameraZoomAndPan>(_runtime);
            _runtime.Invoke(zoom.Reset);
            RunUntil(_runtime, () => zoom.isDefaultState && camera.orthographicSize == wide, "the camera's way back");
            _runtime.RunFrames(30);
            var target = button + new Vector2(radius, -radius) * 0.8f;
            var zoomAt = Round((blockAtRest * ratio - target) / (ratio - 1f));
            if (zoomAt.X < 0 || zoomAt.Y < 0 || zoomAt.X >= camera.pixelWidth || zoomAt.Y >= camera.pixelHeight)
                throw new InvalidOperationException($"The zoom would need the pointer at {zoomAt}, outside the screen");
            ZoomFully(zoomAt);
            var landed = ScreenOf(_block.position);
            if (Vector2.Distance(landed, target) > 3f) throw new InvalidOperationException($"The zoom brought the block to {landed}, not {target}");

            if (At(button) != Under.Ui || !Sure(button, Under.Block, 20f, underUi: true))
                throw new InvalidOperationException("The zoomed block does not lie under the reset button's centre");
            var zoomed = Look(button, radius);
            // the block beside: the nearest point of it clear of the button, with room around it
            var blockBeside = Nearest(zoomed.blockSamples.Where(p => Vector2.Distance(ToVector(p), button) > radius + 32f && Sure(ToVector(p), Under.Block, 20f)), button, "of the block beside the button");

            // the block moves once tapped: empty space is looked for where it ends up
            Tap(ToVector(blockBeside));
            var before = _block.position;
            RunUntil(_runtime, () => _block.position != before, "the block's move");
            for (int still = 0; still < 30; still = _block.position == before ? still + 1 : 0)
            {
                before = _block.position;
                _runtime.RunFrame();
            }
            _seen.Clear();
            var moved = Look(button, radius);
            var empty = new List<Point>();
            for (float y = 0; y < camera.pixelHeight; y += Grid)
                for (float x = 0; x < camera.pixelWidth; x += Grid)
                {
                    var p = new Vector2(x, y);
                    if (OnScreen(p, 24f) && Sure(p, Under.Nothing, 24f)) empty.Add(Round(p));
                }
            return (zoomAt, Round(button), blockBeside, Nearest(empty, button, "of empty space"), zoomed, moved);
        }

        /// <summary>What the window shows around the reset button now: the block's points, the others, the button's face.</summary>
        private View Look(Vector2 button, float radius)
        {
            var blocks = new List<Point>();
            var others = new List<Point>();
            float reach = radius + 120f;
            for (float y = button.Y - reach; y <= button.Y + reach; y += Grid)
                for (float x = button.X - reach; x <= button.X + reach; x += Grid)
                {
                    var p = new Vector2(x, y);
                    if (!OnScreen(p, Margin)) continue;
                    if (Sure(p, Under.Block, Margin)) blocks.Add(Round(p));
                    else if (Sure(p, Under.Course, Margin) || Sure(p, Under.Nothing, Margin)) others.Add(Round(p));
                }
            Point[] face = [Round(button), .. new[] { Vector2.UnitX, -Vector2.UnitX, Vector2.UnitY, -Vector2.UnitY }.Select(d => Round(button + d * radius * 0.5f))];
            return new View(blocks, others, face);
        }

        private Engine.Rendering.Camera Camera => _runtime.Module<RenderingModule>().mainCamera ?? throw new InvalidOperationException("No rendering camera");

        private void ZoomFully(Point at)
        {
            var camera = Camera;
            _runtime.input.InjectPointerMove(ToVector(at));
            _runtime.RunFrames(2);
            int still = 0;
            for (int notch = 0; notch < 200 && still < 5; notch++)
            {
                float size = camera.orthographicSize;
                var position = camera.node.position;
                _runtime.input.InjectScroll(WheelNotch);
                _runtime.RunFrames(6);
                still = camera.orthographicSize == size && Vector3.Distance(camera.node.position, position) < 1e-4f ? still + 1 : 0;
            }
            if (still < 5) throw new InvalidOperationException("The camera never settled while zooming about " + at);
            _runtime.RunFrames(60);
            _seen.Clear();
        }

        private void Tap(Vector2 at)
        {
            _runtime.input.InjectPointerMove(at);
            _runtime.input.InjectClick(MouseButton.Left, at);
            _runtime.RunFrames(2);
        }

        private Vector2 ScreenOf(Vector3 world)
        {
            var p = Camera.WorldToScreenPoint(world);
            return new Vector2(p.X, p.Y);
        }

        private bool OnScreen(Vector2 p, float margin) =>
            p.X >= margin && p.Y >= margin && p.X < Camera.pixelWidth - margin && p.Y < Camera.pixelHeight - margin;

        /// <summary>The point and eight around it at <paramref name="margin"/> all show the same thing.</summary>
        private bool Sure(Vector2 p, Under what, float margin, bool underUi = false)
        {
            for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    var q = p + new Vector2(dx, dy) * (dx != 0 && dy != 0 ? margin * 0.7071f : margin);
                    if ((underUi ? Behind(q) : At(q)) != what) return false;
                }
            return true;
        }

        private Under At(Vector2 p)
        {
            if (_seen.TryGetValue(p, out var known)) return known;
            var what = _runtime.Module<UiModule>().IsPointerOverUi(p) ? Under.Ui : Behind(p);
            _seen[p] = what;
            return what;
        }

        /// <summary>What the engine's ray through the point meets first, as the pointer routing casts it.</summary>
        private Under Behind(Vector2 p)
        {
            var camera = Camera;
            var ray = camera.ScreenPointToRay(p);
            if (!_runtime.Module<PhysicsModule>().Raycast(ray.origin, ray.direction, out var hit, camera.farClipPlane - camera.nearClipPlane)) return Under.Nothing;
            for (Node? n = hit.collider.node; n is not null; n = n.parent)
                if (n == _block) return Under.Block;
            return Under.Course;
        }

        private static Point Nearest(IEnumerable<Point> points, Vector2 to, string what) =>
            points.OrderBy(p => Vector2.DistanceSquared(ToVector(p), to)).Select(p => (Point?)p).FirstOrDefault()
                ?? throw new InvalidOperationException("No point " + what);

        private static Point Round(Vector2 v) => new((int)MathF.Round(v.X), (int)MathF.Round(v.Y));

        private static Vector2 ToVector(Point p) => new(p.X, p.Y);

        private static UiRect Rect(VisualElement element) =>
            element.panel is { } panel ? panel.PanelToScreen(element.worldBound) : throw new InvalidOperationException(element.name + " is on no panel");

        private static VisualElement Element(BaseUiDocumentBehaviour screen, string name) =>
            screen.Q(name) ?? throw new InvalidOperationException(screen.GetType().Name + " has no element " + name);

        private static T Find<T>(EngineRuntime runtime) where T : class =>
            runtime.scenes.FindComponent<T>(includeInactive: true) ?? throw new InvalidOperationException("No " + typeof(T).Name + " is loaded");

        private static void Click(EngineRuntime runtime, Vector2 at)
        {
            runtime.input.InjectPointerMove(at);
            runtime.input.InjectButton(MouseButton.Left, true, at);
            runtime.RunFrames(1);
            runtime.input.InjectButton(MouseButton.Left, false, at);
            runtime.RunFrames(1);
        }

        private static void RunUntil(EngineRuntime runtime, Func<bool> done, string what, int maxFrames = 1200)
        {
            for (int frame = 0; !done(); frame++)
            {
                if (frame == maxFrames) throw new InvalidOperationException($"The headless run did not reach {what} within {maxFrames} frames:\n{Recent(runtime)}");
                runtime.RunFrame();
            }
        }

        public static string Recent(EngineRuntime runtime) =>
            string.Join('\n', runtime.log.entries.TakeLast(30).Select(e => e.level + ": " + e.message));
    }

    /// <summary>Points of the window's picture around the reset button, and what each must show.</summary>
    public sealed class View(IReadOnlyList<Point> blockSamples, IReadOnlyList<Point> otherSamples, IReadOnlyList<Point> buttonSamples)
    {
        /// <summary>Points that show the orange block.</summary>
        public IReadOnlyList<Point> blockSamples { get; } = blockSamples;

        /// <summary>Points that show the course or the sky.</summary>
        public IReadOnlyList<Point> otherSamples { get; } = otherSamples;

        /// <summary>Points of the reset button's face, which hides what lies under it.</summary>
        public IReadOnlyList<Point> buttonSamples { get; } = buttonSamples;

        /// <summary>Why the picture differs; none when it shows this view.</summary>
        public string? Mismatch(XwdPicture picture)
        {
            ArgumentNullException.ThrowIfNull(picture);
            foreach (var p in blockSamples)
                if (!IsWarm(picture.At(p.X, p.Y))) return $"no block at {p} ({picture.At(p.X, p.Y)})";
            foreach (var p in otherSamples)
                if (IsWarm(picture.At(p.X, p.Y))) return $"the block at {p}, where it should not be";
            foreach (var p in buttonSamples)
                if (IsWarm(picture.At(p.X, p.Y))) return $"the block at {p}, where the reset button should hide it";
            return null;
        }
    }
}
