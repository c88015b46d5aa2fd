/*
 * Checks how PointerRouter shares clicks between the UI and the colliders of a scene. Course
 * builds the world for each test: a HUD button on the left, one block behind it whose handler sits
 * on the parent node, and one open block beside it. Clicks go in through the injected input, a
 * frame is run, and the tests read what the Ear components heard and what the router lists in its
 * releases. Reader looks at those releases from Update, which shows that routing comes before the
 * hooks.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Interaction;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tests.Support;
using Engine.Ui;

namespace Engine.Tests.Interaction;

public class PointerRouterTests
{
    /// <summary>Notes every click it hears, and takes it when told to.</summary>
    public sealed class Ear : Component, IPointerClickHandler
    {
        public bool takes = true;
        public readonly List<(MouseButton button, string collider)> heard = [];
        public readonly List<int> frames = [];

        public bool OnPointerClick(PointerClick click)
        {
            // Records the name of the collider's node, not the ear's own, so a test can tell that
            // a click on a child body reached an ear on its parent.
            heard.Add((click.button, click.hit.collider.node.name));
            frames.Add(services.time.frameCount);
            // The answer decides whether the router marks the release as taken; a click that is
            // not taken is still recorded here.
            return takes;
        }
    }

    /// <summary>Reads the router's releases in its per-frame hook, as the game's tap detector does.</summary>
    public sealed class Reader : Component
    {
        public PointerRouter router = null!;
        public readonly List<(int frame, int releases)> seen = [];

        protected internal override void Update()
        {
            // Frames without releases are skipped, so the list shows exactly which frames had any
            // and how many.
            if (router.releases.Count > 0) seen.Add((services.time.frameCount, router.releases.Count));
        }
    }

    // A button over the left part of the screen; the course has a block behind it and one beside it.
    private const string Hud = """
        <UiDocument>
          <Style src="Hud.uss" />
          <Button name="Pause" class="hud-button" text="Pause" />
          <VisualElement name="Frame" class="frame" picking-mode="Ignore" />
        </UiDocument>
        """;

    /// <summary>
    /// The frame covers the whole screen but ignores picking. If it were picked, the open block
    /// could not be clicked, so each click there tests this as well.
    /// </summary>
    private const string Css = """
        .hud-button { position: absolute; left: 0px; top: 0px; width: 640px; height: 1080px; }
        .frame { position: absolute; left: 0px; top: 0px; width: 1920px; height: 1080px; }
        """;

    private sealed class Course : IDisposable
    {
        private readonly TempContent _content = new();

        public Course()
        {
            _content.Write("Ui/Hud.uxml", Hud).Write("Ui/Hud.uss", Css);
            Runtime = _content.Runtime(composition: false);
            Runtime.AddModule(new PhysicsModule());
            Rendering = new RenderingModule();
            Runtime.AddModule(Rendering);
            Runtime.AddModule(new UiModule());
            Router = new PointerRouter();
            Runtime.AddModule(Router);

            var camera = Runtime.scenes.CreateNode("Main Camera");
            camera.position = new Vector3(0, 0, -10);
            camera.tag = Camera.MainCameraTag;
            Camera = camera.AddComponent<Camera>();
            // Shows 5 units above and below the centre. On a 1920 by 1080 screen a unit is 108
            // pixels, so x = -6 falls at pixel 312, under the 640 pixel wide button, and x = 3 at
            // 1284, clear of it.
            Camera.orthographicSize = 5f;

            // under the button: a block whose ear is on its parent; beside it: a block with its own ear
            var covered = Runtime.scenes.CreateNode("Covered");
            covered.position = new Vector3(-6, 0, 0);
            Covered = covered.AddComponent<Ear>();
            // The collider sits on a child without any handler, so a click has to climb to the
            // parent to be heard.
            var coveredBody = Runtime.scenes.CreateNode("CoveredBody", parent: covered);
            coveredBody.AddComponent<BoxCollider>().size = new Vector3(2, 2, 2);
            var open = Runtime.scenes.CreateNode("Open");
            open.position = new Vector3(3, 0, 0);
            open.AddComponent<BoxCollider>().size = new Vector3(2, 2, 2);
            Open = open.AddComponent<Ear>();

            var hud = Runtime.scenes.CreateNode("Hud");
            var document = hud.AddComponent<UiDocument>();
            document.documentPath = "Ui/Hud";
            Pause = document.rootVisualElement!.Q<Button>("Pause")!;
            Pause.clicked += () => PauseClicks++;
            // Lets scene, physics and UI go through two frames before a test clicks anything.
            Runtime.RunFrames(2);
        }

        public EngineRuntime Runtime { get; }

        public RenderingModule Rendering { get; }

        public PointerRouter Router { get; }

        public Camera Camera { get; }

        public Ear Covered { get; }

        public Ear Open { get; }

        public Button Pause { get; }

        public int PauseClicks { get; private set; }

        public Vector2 Screen(Vector3 world)
        {
            var p = Camera.WorldToScreenPoint(world);
            return new Vector2(p.X, p.Y);
        }

        public void Click(Vector2 at, MouseButton button = MouseButton.Left)
        {
            // Moves the pointer to the spot first, then runs exactly one frame, so results can be
            // read as soon as this returns.
            Runtime.input.InjectPointerMove(at);
            Runtime.input.InjectClick(button, at);
            Runtime.RunFrame();
        }

        public void Dispose()
        {
            // The runtime goes first, since it was built on the temporary content that is disposed
            // after it.
            Runtime.Dispose();
            _content.Dispose();
        }
    }

    [Fact]
    public void A_tap_on_a_button_over_a_block_presses_the_button_only_and_a_tap_beside_it_reaches_the_block()
    {
        using var c = new Course();
        var underButton = c.Screen(new Vector3(-6, 0, 0));
        // Makes sure the chosen point really is over the button; otherwise the silence of the
        // block behind it would prove nothing.
        Assert.True(c.Runtime.Module<UiModule>().IsPointerOverUi(underButton));

        c.Click(underButton);
        Assert.Equal(1, c.PauseClicks);
        Assert.Empty(c.Covered.heard);
        // A click that the UI takes is not listed as a release at all, not even as one without a
        // hit.
        Assert.Empty(c.Router.releases);

        c.Click(c.Screen(new Vector3(3, 0, 0)));
        Assert.Equal(1, c.PauseClicks);
        Assert.Equal([(MouseButton.Left, "Open")], c.Open.heard);
        var release = Assert.Single(c.Router.releases);
        Assert.True(release.hasHit);
        Assert.True(release.taken);
    }

    [Fact]
    public void A_tap_on_empty_space_reaches_nothing_and_says_so()
    {
        using var c = new Course();
        // Four units up is above the open block, which is 2 units high around y = 0, and to the
        // right of the button, so neither UI nor collider is there.
        c.Click(c.Screen(new Vector3(3, 4, 0)));

        Assert.Empty(c.Open.heard);
        Assert.Empty(c.Covered.heard);
        Assert.Equal(0, c.PauseClicks);
        // The release is still listed, with both flags false, so readers can tell a tap on nothing
        // from no tap.
        var release = Assert.Single(c.Router.releases);
        Assert.False(release.hasHit);
        Assert.False(release.taken);
    }

    [Fact]
    public void A_body_without_handlers_hands_its_click_to_its_nearest_ancestor_that_has_some()
    {
        using var c = new Course();
        // the button out of the way: the covered block is tapped for real
        c.Pause.style.display = DisplayStyle.None;
        c.Runtime.RunFrame();

        c.Click(c.Screen(new Vector3(-6, 0, 0)), MouseButton.Right);

        // The covered ear sits on the parent, yet the hit names the child that carries the
        // collider.
        Assert.Equal([(MouseButton.Right, "CoveredBody")], c.Covered.heard);
    }

    [Fact]
    public void A_press_that_began_on_the_ui_does_not_become_a_click_on_the_course()
    {
        using var c = new Course();
        var input = c.Runtime.input;
        // Press and release fall in different frames and places. The release happens over the open
        // block, but the press belonged to the UI, so the router must drop it.
        input.InjectButton(MouseButton.Left, true, c.Screen(new Vector3(-6, 0, 0)));
        c.Runtime.RunFrame();
        input.InjectButton(MouseButton.Left, false, c.Screen(new Vector3(3, 0, 0)));
        c.Runtime.RunFrame();

        Assert.Empty(c.Open.heard);
        Assert.Empty(c.Router.releases);
    }

    [Fact]
    public void Clicks_between_two_frames_are_each_delivered_in_order_before_the_frame_s_hooks()
    {
        using var c = new Course();
        var reader = c.Runtime.scenes.CreateNode("Reader").AddComponent<Reader>();
        reader.router = c.Router;
        // Even when the ear declines, both clicks must be delivered and both releases listed, but
        // as not taken.
        c.Open.takes = false;
        var at = c.Screen(new Vector3(3, 0, 0));
        c.Runtime.input.InjectClick(MouseButton.Left, at);
        c.Runtime.input.InjectClick(MouseButton.Middle, at);
        c.Runtime.RunFrame();

        Assert.Equal([(MouseButton.Left, "Open"), (MouseButton.Middle, "Open")], c.Open.heard);
        int frame = c.Runtime.time.frameCount;
        Assert.Equal([frame, frame], c.Open.frames);
        // A single entry with two releases means that both were ready when Update ran in that same
        // frame.
        Assert.Equal([(frame, 2)], reader.seen);
        Assert.All(c.Router.releases, r => Assert.False(r.taken));
    }

    [Fact]
    public void A_disabled_handler_hears_nothing()
    {
        using var c = new Course();
        c.Open.enabled = false;
        c.Click(c.Screen(new Vector3(3, 0, 0)));

        Assert.Empty(c.Open.heard);
        // The tap is still listed as a release, only nobody took it.
        Assert.False(Assert.Single(c.Router.releases).taken);
    }

    [Fact]
    public void Routing_taps_allocates_nothing_per_frame()
    {
        using var c = new Course();
        var at = c.Screen(new Vector3(3, 0, 0));
        // Warm-up: many clicks let buffers reach their working size before anything is measured.
        for (int i = 0; i < 120; i++) c.Click(at);
        c.Open.heard.Clear();
        // Clear keeps the storage, and room for 256 entries means that the hundred measured clicks
        // cannot make the ear's own lists grow and spoil the count.
        c.Open.heard.Capacity = 256;
        c.Open.frames.Clear();
        c.Open.frames.Capacity = 256;

        long bytes = AllocationMeter.BytesAllocatedBy(() =>
        {
            for (int i = 0; i < 100; i++) c.Click(at);
        });

        // Shows that all hundred clicks were really routed, so the zero does not come from idle
        // frames.
        Assert.Equal(100, c.Open.heard.Count);
        Assert.Equal(0, bytes);
    }
}
