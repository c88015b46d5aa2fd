/*
 * Checks how renderers share or copy a material, how a palette recolours it, and how bad material
 * files are reported. WithBlockMaterial writes a material file into the fixture's temporary
 * content, and Block creates renderers that refer to it by path. The material is loaded when it is
 * first asked for, so a test must write its files before it touches a renderer's material or calls
 * Get.
 */
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class MaterialTests
{
    /// <summary>
    /// The fixture is handed over undisposed, so the calling test owns it and must put it in a
    /// using.
    /// </summary>
    private static RenderingFixture WithBlockMaterial()
    {
        var f = new RenderingFixture();
        f.Content.Write("Materials/Block.material", """
            { "shader": "Lit", "colors": { "_BaseColor": "#336699" }, "floats": { "_WhiteEmissive": 0.25 },
              "paletteColors": { "_BaseColor": "block" } }
            """);
        return f;
    }

    private static MeshRenderer Block(RenderingFixture f, string name)
    {
        var n = f.Node(name);
        n.AddComponent<MeshFilter>();
        var r = n.AddComponent<MeshRenderer>();
        // The path has no extension and no root folder; it stands for
        // Assets/Materials/Block.material.
        r._materials = ["Materials/Block"];
        return r;
    }

    [Fact]
    public void A_renderer_material_is_its_own_copy_while_the_shared_material_changes_every_renderer()
    {
        using var f = WithBlockMaterial();
        var a = Block(f, "A");
        var b = Block(f, "B");
        Assert.Same(a.sharedMaterial, b.sharedMaterial);

        // Reading material gives this renderer a copy of its own, so the red emission does not
        // reach b, which still reads the shared one.
        a.material.SetColor(Material.EmissionColorId, Color.Red);
        Assert.Equal(Color.Black, b.sharedMaterial.GetColor("_EmissionColor"));
        Assert.Same(a.material, a.materials[0]);
        Assert.NotSame(a.sharedMaterial, a.material);
        Assert.Equal(0.25f, a.material.GetFloat(Material.WhiteEmissiveId));

        // Set after a took its copy, so a keeps 0.25 from the file while b draws with 1. The
        // values are sorted below so that the draw order does not matter.
        b.sharedMaterial.SetFloat("_WhiteEmissive", 1f);
        var frame = f.Rendering.GatherFrameWithCamera(f);
        var whites = frame.opaque.Select(i => i.whiteEmissive).Order().ToArray();
        Assert.Equal([0.25f, 1f], whites);
        Assert.Contains(frame.opaque, i => i.emission == Color.Red);
    }

    [Fact]
    public void A_palette_colours_the_shared_materials_that_name_its_colours()
    {
        using var f = WithBlockMaterial();
        f.Content.Write("Resources/Palettes/Test.json", """{ "colors": { "block": "#ff8000" }, "lightIntensity": 0.5, "lightColor": "#00ff00" }""");
        var r = Block(f, "A");
        var light = f.Node("Light").AddComponent<Light>();

        // The file's paletteColors entry ties _BaseColor to the name "block", so the palette's
        // #ff8000 (255, 128, 0) replaces #336699. The same call also sets the light that is
        // already in the scene.
        f.Rendering.SetPalette("Test");

        Assert.Equal(Color.FromBytes(255, 128, 0), r.sharedMaterial.color);
        Assert.Equal(0.5f, light.intensity);
        Assert.Equal(Color.Green, light.color);
        Assert.True(f.Rendering.renderSettings.backgroundGradient);
    }

    [Theory]
    [InlineData("""{ "shader": "Glass" }""", "shader", "unknown shader")]
    [InlineData("""{ "colors": { "_BaseColor": "blue" } }""", "line 1", "not a colour")]
    public void A_broken_material_file_is_reported_with_its_file_and_place(string text, string place, string problem)
    {
        using var f = new RenderingFixture();
        f.Content.Write("Materials/Bad.material", text);
        var e = Assert.Throws<ContentException>(() => f.Rendering.materials.Get("Materials/Bad"));
        Assert.Equal("Assets/Materials/Bad.material", e.file);
        // For a value that parses but is not accepted, the place is the property, as with
        // "shader"; for the bad colour it is the line.
        Assert.Contains(place, e.place);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void A_missing_material_names_its_file()
    {
        using var f = new RenderingFixture();
        var e = Assert.Throws<ContentException>(() => f.Rendering.materials.Get("Materials/Nowhere"));
        Assert.Equal("Assets/Materials/Nowhere.material", e.file);
    }
}
