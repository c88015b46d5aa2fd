using System.Numerics;
using Engine.Application;
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Bloom at a quarter of the resolution, then one pass for colour effects and the vignette.</summary>
internal sealed class PostProcessor : IDisposable
{
    private readonly ShaderProgram _extract;
    private readonly ShaderProgram _blur;
    private readonly ShaderProgram _composite;
    private RenderTarget _bloomA;
    private RenderTarget _bloomB;
    private readonly int _blurStep, _bloomTexture, _bloomIntensity, _vignette, _vignetteColor, _saturation, _contrast, _filter, _hue;

    public PostProcessor(ContentRoot content)
    {
        _extract = new ShaderProgram(content, null, "BloomExtract.fs");
        _blur = new ShaderProgram(content, null, "Blur.fs");
        _composite = new ShaderProgram(content, null, "Composite.fs");
        _blurStep = _blur.Location("texelStep");
        _bloomTexture = _composite.Location("bloomTexture");
        _bloomIntensity = _composite.Location("bloomIntensity");
        _vignette = _composite.Location("vignetteIntensity");
        _vignetteColor = _composite.Location("vignetteColor");
        _saturation = _composite.Location("saturation");
        _contrast = _composite.Location("contrast");
        _filter = _composite.Location("colorFilter");
        _hue = _composite.Location("hueShift");
    }

    /// <summary>Reads <paramref name="scene"/> and writes the finished image into <paramref name="output"/>, left bound.</summary>
    public void Apply(in RenderTarget scene, in RenderTarget output, in PostProcessSettings settings)
    {
        Prepare(scene, settings);
        RL.BeginTextureMode(output.texture);
        Composite(scene, output.width, output.height);
    }

    /// <summary>The same, straight into the window.</summary>
    public void ApplyToScreen(in RenderTarget scene, int width, int height, in PostProcessSettings settings)
    {
        Prepare(scene, settings);
        Composite(scene, width, height);
    }

    private void Composite(in RenderTarget scene, int width, int height)
    {
        // After BeginShaderMode: switching shaders flushes the batch, which forgets extra bound textures.
        RL.BeginShaderMode(_composite.shader);
        RL.SetShaderValueTexture(_composite.shader, _bloomTexture, _bloomA.texture.Texture);
        scene.Draw(0, 0, width, height);
        RL.EndShaderMode();
    }

    private void Prepare(in RenderTarget scene, in PostProcessSettings settings)
    {
        int bw = Math.Max(1, scene.width / 4), bh = Math.Max(1, scene.height / 4);
        _bloomA.Ensure(bw, bh);
        _bloomB.Ensure(bw, bh);
        bool bloom = settings.bloomIntensity > 0.001f;
        if (bloom)
        {
            Pass(_extract, scene, _bloomA);
            for (int i = 0; i < 2; i++)
            {
                Rlgl.EnableShader(_blur.id);
                ShaderProgram.Set(_blurStep, new Vector2(1f / bw, 0));
                Pass(_blur, _bloomA, _bloomB);
                Rlgl.EnableShader(_blur.id);
                ShaderProgram.Set(_blurStep, new Vector2(0, 1f / bh));
                Pass(_blur, _bloomB, _bloomA);
            }
        }
        Rlgl.EnableShader(_composite.id);
        ShaderProgram.Set(_bloomIntensity, bloom ? settings.bloomIntensity : 0f);
        ShaderProgram.Set(_vignette, Math.Clamp(settings.vignetteIntensity, 0f, 1f));
        ShaderProgram.Set(_vignetteColor, settings.vignetteColor.Rgb());
        ShaderProgram.Set(_saturation, Math.Clamp(settings.saturation, -1f, 1f));
        ShaderProgram.Set(_contrast, Math.Clamp(settings.contrast, -1f, 1f));
        ShaderProgram.Set(_filter, settings.colorFilter.Rgb());
        ShaderProgram.Set(_hue, settings.hueShift);
    }

    private static void Pass(ShaderProgram program, in RenderTarget from, in RenderTarget to)
    {
        RL.BeginTextureMode(to.texture);
        RL.BeginShaderMode(program.shader);
        from.Draw(0, 0, to.width, to.height);
        RL.EndShaderMode();
        RL.EndTextureMode();
    }

    public void Dispose()
    {
        _bloomA.Dispose();
        _bloomB.Dispose();
        _extract.Dispose();
        _blur.Dispose();
        _composite.Dispose();
    }
}
