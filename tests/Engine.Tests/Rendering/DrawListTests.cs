/*
 * Checks what the renderer gathers for drawing: opaque and transparent meshes, blended
 * post-process values, world texts and full-screen images. Tests build nodes through
 * RenderingFixture, call GatherFrame or GatherOverlay, and inspect the returned lists for order,
 * content and placement; no pixels are compared. Thing is the shared way to add a mesh to the
 * scene. One test also gathers repeatedly under AllocationMeter, after a warm-up, to show that a
 * steady scene costs no managed memory.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Core;

namespace Engine.Tests.Rendering;

public class DrawListTests
{
    /// <summary>
    /// The mesh name doubles as the node name. An opaque thing keeps the material its renderer
    /// starts with; a transparent one gets a new material of its own.
    /// </summary>
    private static MeshRenderer Thing(RenderingFixture f, string mesh, Vector3 at, bool transparent = false)
    {
        var n = f.Node(mesh, at);
        n.AddComponent<MeshFilter>().meshName = mesh;
        var r = n.AddComponent<MeshRenderer>();
        if (transparent) r.material = new Material("Glass") { transparent = true };
        return r;
    }

    [Fact]
    public void Opaque_items_are_grouped_by_mesh_and_transparent_ones_run_far_to_near()
    {
        using var f = new RenderingFixture();
        f.Camera(new Vector3(0, 0, -10));
        // The two meshes are added alternately, so a list left in creation order would fail the
        // grouping check.
        Thing(f, "RoundedBox", new Vector3(0, 0, 0));
        Thing(f, "Sphere", new Vector3(1, 0, 0));
        Thing(f, "RoundedBox", new Vector3(2, 0, 0));
        Thing(f, "Sphere", new Vector3(3, 0, 0));
        Thing(f, "Quad", new Vector3(0, 0, 1), transparent: true);
        Thing(f, "Quad", new Vector3(0, 0, 5), transparent: true);
        Thing(f, "Quad", new Vector3(0, 0, 3), transparent: true);

        var frame = f.Rendering.GatherFrame();

        var meshes = frame.opaque.Select(i => i.mesh.name).ToArray();
        Assert.Equal(4, meshes.Length);
        // Either mesh may come first; what matters is that equal ones are neighbours.
        Assert.Equal(meshes[0], meshes[1]);
        Assert.Equal(meshes[2], meshes[3]);
        // Depth is measured from the camera at z = -10, so z = 5, 3 and 1 give 15, 13 and 11. They
        // were added as 1, 5, 3, so the order comes from sorting.
        Assert.Equal([15f, 13f, 11f], frame.transparent.Select(i => i.depth));
    }

    [Fact]
    public void Volumes_blend_by_weight_and_inactive_ones_add_nothing()
    {
        using var f = new RenderingFixture();
        f.Camera();
        var stuck = f.Node("Stuck").AddComponent<PostProcessVolume>();
        stuck.profile.vignetteIntensity = 0.8f;
        stuck.profile.saturation = -1f;
        stuck.weight = 0.5f;
        var rewind = f.Node("Rewind").AddComponent<PostProcessVolume>();
        rewind.profile.bloomIntensity = 2f;
        rewind.weight = 1.7f; // a punch may overshoot: the blend clamps it
        var off = f.Node("Off").AddComponent<PostProcessVolume>();
        off.profile.contrast = 1f;
        off.enabled = false;

        var post = f.Rendering.GatherFrame().postProcess;

        // Half weight gives half the value: 0.8 * 0.5 = 0.4, and likewise -1 becomes -0.5.
        Assert.Equal(0.4f, post.vignetteIntensity, 5);
        Assert.Equal(-0.5f, post.saturation, 5);
        // With the weight clamped to 1 the bloom stays at 2; unclamped it would be 3.4.
        Assert.Equal(2f, post.bloomIntensity, 5);
        Assert.Equal(0f, post.contrast);
    }

    [Fact]
    public void Gathering_a_frame_in_steady_state_allocates_nothing()
    {
        using var f = new RenderingFixture();
        f.Camera(new Vector3(0, 0, -10));
        // Multiples of ten are transparent, so 5 of the 50 things go to the sorted list and 45 to
        // the grouped one.
        for (int i = 0; i < 50; i++) Thing(f, i % 2 == 0 ? "RoundedBox" : "Sphere", new Vector3(i, 0, 0), transparent: i % 10 == 0);
        var ps = f.Node("Sparks").AddComponent<ParticleSystem>();
        ps.rateOverTime = 100;
        // Looping keeps particles being emitted through the warm-up and the measured frames.
        ps.looping = true;
        ps.Play();
        var text = f.Node("Hint").AddComponent<WorldText>();
        text.text = "Hint";
        f.Node("Volume").AddComponent<PostProcessVolume>();
        // Thirty frames and one gather of each kind come first, so that set-up costs and buffer
        // growth fall outside the measurement.
        f.Runtime.RunFrames(30);
        f.Rendering.GatherFrame();
        f.Rendering.GatherOverlay();

        long bytes = AllocationMeter.BytesAllocatedBy(() =>
        {
            for (int i = 0; i < 10; i++)
            {
                f.Runtime.RunFrame();
                f.Rendering.GatherFrame();
                f.Rendering.GatherOverlay();
            }
        });

        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Full_screen_images_are_drawn_in_their_order_and_clear_ones_are_left_out()
    {
        using var f = new RenderingFixture();
        var fade = f.Node("Fade").AddComponent<FullScreenImage>();
        fade.color = Color.Black;
        fade.sortOrder = 10;
        var flash = f.Node("Flash").AddComponent<FullScreenImage>();
        flash.color = Color.White.WithAlpha(0.5f);
        // Flash is created after Fade but has the lower order, so creation order alone would give
        // the wrong result.
        flash.sortOrder = -1;
        // No colour is set here; the image is left out because it starts out clear.
        f.Node("Hidden").AddComponent<FullScreenImage>();

        var overlay = f.Rendering.GatherOverlay().fullScreen;

        Assert.Equal([-1, 10], overlay.Select(d => d.sortOrder));
        fade.node.SetActive(false);
        // Gathered anew after the change: an inactive node's image drops out and Flash alone
        // remains.
        Assert.Single(f.Rendering.GatherOverlay().fullScreen);
    }

    [Fact]
    public void A_world_text_is_placed_on_the_screen_with_its_line_height_in_pixels_and_takes_the_palette_colour()
    {
        using var f = new RenderingFixture();
        // The palette has to be in the content before SetPalette asks for it by name.
        f.Content.Write("Resources/Palettes/Night.json", """{ "colors": { "text": "#ff0000" } }""");
        f.Rendering.screen.Set(1280, 720, 96);
        f.Camera(new Vector3(0, 0, -10), size: 5);
        var hint = f.Node("Hint", new Vector3(0, 2.5f, 0)).AddComponent<WorldText>();
        hint.text = "Tap";
        hint.fontSize = 0.5f;
        hint.color = Color.White.WithAlpha(0.5f);
        hint.paletteColor = "text";

        f.Rendering.SetPalette("Night");
        var text = Assert.Single(f.Rendering.GatherFrame().texts);

        // At 72 pixels a unit, 2.5 units above the centre is 180 rows up: 360 - 180 = 180.
        Assert.Equal(new Vector2(640, 180), text.screenPosition);
        // The font size is in world units: 0.5 * 72 = 36 pixels.
        Assert.Equal(36f, text.pixelSize, 3);
        // The palette supplies red, green and blue, while the alpha of 0.5 still comes from the
        // text's own colour.
        Assert.Equal(new Color(1, 0, 0, 0.5f), text.color);
    }
}
