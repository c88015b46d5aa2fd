using System.Numerics;
using Engine.Application;
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Bloom at a quarter of the resolution, then one pass for colour effects and the vignette. The bloom passes only
/// cover the region that glows. A frame with nothing but bloom needs no full-screen pass: its scene is drawn where it
/// is shown and the bloom is added on top, in its region.
/// </summary>
internal sealed class PostProcessor : IDisposable
{
    /// <summary>Bloom weaker than this is left out.</summary>
    public const float MinBloom = 0.001f;

    private readonly ShaderProgram _rows;
    private readonly ShaderProgram _columns;
    private readonly ShaderProgram _composite;
    private readonly ShaderProgram _add;
    private RenderTarget _bloomA;
    private RenderTarget _bloomB;
    private readonly int _rowsSize, _rowsGlow, _rowsSceneToTexture, _columnsSize, _bloomTexture, _bloomIntensity, _vignette, _vignetteColor, _saturation, _contrast, _filter, _hue, _addIntensity;

    public PostProcessor(ContentRoot content)
    {
        _rows = new ShaderProgram(content, null, "BloomRows.fs");
        _columns = new ShaderProgram(content, null, "BloomColumns.fs");
        _composite = new ShaderProgram(content, null, "Composite.fs");
        _add = new ShaderProgram(content, null, "BloomAdd.fs");
        _rowsSize = _rows.Location("bloomSize");
        _rowsGlow = _rows.Location("glowTexels");
        _rowsSceneToTexture = _rows.Location("sceneToTexture");
        _columnsSize = _columns.Location("bloomSize");
        _bloomTexture = _composite.Location("bloomTexture");
        _bloomIntensity = _composite.Location("bloomIntensity");
        _vignette = _composite.Location("vignetteIntensity");
        _vignetteColor = _composite.Location("vignetteColor");
        _saturation = _composite.Location("saturation");
        _contrast = _composite.Location("contrast");
        _filter = _composite.Location("colorFilter");
        _hue = _composite.Location("hueShift");
        _addIntensity = _add.Location("bloomIntensity");
    }

    /// <summary>Whether the settings change nothing but the bloom (the colour pass would copy the image as it is).</summary>
    public static bool OnlyBloom(in PostProcessSettings s) =>
        s.vignetteIntensity <= 0 && s.saturation == 0 && s.contrast == 0 && s.hueShift == 0
        && s.colorFilter.r == 1 && s.colorFilter.g == 1 && s.colorFilter.b == 1;

    /// <summary>The size of the bloom targets for a scene.</summary>
    public static (int width, int height) BloomSize(int sceneWidth, int sceneHeight) => (Math.Max(1, sceneWidth / 4), Math.Max(1, sceneHeight / 4));

    /// <summary>
    /// Reads <paramref name="scene"/> and writes the finished image into <paramref name="output"/>, left bound;
    /// <paramref name="glow"/> is where the scene glows (null: nowhere, no bloom).
    /// </summary>
    public void Apply(in RenderTarget scene, in RenderTarget output, in PostProcessSettings settings, BloomRegion? glow)
    {
        Prepare(scene, settings, glow);
        RL.BeginTextureMode(output.texture);
        Composite(scene, output.width, output.height);
    }

    /// <summary>The same, straight into the window.</summary>
    public void ApplyToScreen(in RenderTarget scene, int width, int height, in PostProcessSettings settings, BloomRegion? glow)
    {
        Prepare(scene, settings, glow);
        Composite(scene, width, height);
    }

    /// <summary>
    /// Makes the bloom of the scene's glowing region; the targets are zero everywhere else. <paramref name="scene"/>
    /// holds the pixels of <paramref name="area"/> of a scene of <paramref name="sceneWidth"/> × <paramref name="sceneHeight"/>
    /// from its bottom left (the whole scene, or only the part the bloom reads).
    /// </summary>
    public void RenderBloom(in RenderTarget scene, PixelRect area, int sceneWidth, int sceneHeight, BloomRegion glow)
    {
        var (bw, bh) = BloomSize(sceneWidth, sceneHeight);
        _bloomA.Ensure(bw, bh);
        _bloomB.Ensure(bw, bh);
        // Two passes, each clearing its target first: every render-target switch makes the software rasteriser
        // finish the pass before, so the extract and the blur's rounds are folded into a pass along the rows and
        // one along the columns. The passes write only where the glow can reach.
        var size = new Vector2(bw, bh);
        var t = glow.texels;
        Rlgl.EnableShader(_rows.id);
        ShaderProgram.Set(_rowsSize, size);
        ShaderProgram.Set(_rowsGlow, new Vector4(t.x0, t.y0, t.x1, t.y1));
        float tw = scene.width, th = scene.height;
        ShaderProgram.Set(_rowsSceneToTexture, new Vector4(sceneWidth / (float)bw / tw, sceneHeight / (float)bh / th, -area.x0 / tw, -area.y0 / th));
        Pass(_rows, scene, _bloomB, glow.rows, clear: true);
        Rlgl.EnableShader(_columns.id);
        ShaderProgram.Set(_columnsSize, size);
        Pass(_columns, _bloomB, _bloomA, glow.blurred, clear: true);
    }

    /// <summary>Adds the bloom made by <see cref="RenderBloom"/> onto the bound target, in the region it reaches; alpha stays.</summary>
    public void AddBloom(int width, int height, float intensity, BloomRegion glow)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(_add.id);
        ShaderProgram.Set(_addIntensity, intensity);
        RL.BeginBlendMode(BlendMode.Additive);
        RL.BeginShaderMode(_add.shader);
        Rlgl.ColorMask(true, true, true, false);
        Scissor(glow.shown);
        _bloomA.Draw(0, 0, width, height);
        RL.EndShaderMode();
        Rlgl.DisableScissorTest();
        Rlgl.ColorMask(true, true, true, true);
        RL.EndBlendMode();
    }

    private void Composite(in RenderTarget scene, int width, int height)
    {
        // After BeginShaderMode: switching shaders flushes the batch, which forgets extra bound textures.
        RL.BeginShaderMode(_composite.shader);
        RL.SetShaderValueTexture(_composite.shader, _bloomTexture, _bloomA.texture.Texture);
        scene.Draw(0, 0, width, height);
        RL.EndShaderMode();
    }

    private void Prepare(in RenderTarget scene, in PostProcessSettings settings, BloomRegion? glow)
    {
        var (bw, bh) = BloomSize(scene.width, scene.height);
        _bloomA.Ensure(bw, bh);
        _bloomB.Ensure(bw, bh);
        bool bloom = settings.bloomIntensity > MinBloom && glow is { isEmpty: false };
        if (bloom) RenderBloom(scene, new PixelRect(0, 0, scene.width, scene.height), scene.width, scene.height, glow!);
        Rlgl.EnableShader(_composite.id);
        ShaderProgram.Set(_bloomIntensity, bloom ? settings.bloomIntensity : 0f);
        ShaderProgram.Set(_vignette, Math.Clamp(settings.vignetteIntensity, 0f, 1f));
        ShaderProgram.Set(_vignetteColor, settings.vignetteColor.Rgb());
        ShaderProgram.Set(_saturation, Math.Clamp(settings.saturation, -1f, 1f));
        ShaderProgram.Set(_contrast, Math.Clamp(settings.contrast, -1f, 1f));
        ShaderProgram.Set(_filter, settings.colorFilter.Rgb());
        ShaderProgram.Set(_hue, settings.hueShift);
    }

    private static void Pass(ShaderProgram program, in RenderTarget from, in RenderTarget to, PixelRect region, bool clear)
    {
        RL.BeginTextureMode(to.texture);
        if (clear) RL.ClearBackground(Raylib_cs.Color.Blank);
        RL.BeginShaderMode(program.shader);
        Scissor(region);
        from.Draw(0, 0, to.width, to.height);
        RL.EndShaderMode();
        Rlgl.DisableScissorTest();
        RL.EndTextureMode();
    }

    private static void Scissor(PixelRect r)
    {
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(r.x0, r.y0, r.width, r.height);
    }

    public void Dispose()
    {
        _bloomA.Dispose();
        _bloomB.Dispose();
        _rows.Dispose();
        _columns.Dispose();
        _composite.Dispose();
        _add.Dispose();
    }
}
