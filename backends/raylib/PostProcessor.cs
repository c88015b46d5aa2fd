using Engine.Application;
using Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The one full-screen pass for colour effects and the vignette. The bloom is not made here: the glowing items'
/// halos are drawn with the scene (<see cref="GlowHalos"/>), so a frame with nothing but bloom needs no pass at all.
/// </summary>
internal sealed class PostProcessor : IDisposable
{
    /// <summary>Bloom weaker than this is left out.</summary>
    public const float MinBloom = 0.001f;

    private readonly ShaderProgram _composite;
    private readonly int _vignette, _vignetteColor, _saturation, _contrast, _filter, _hue;

    public PostProcessor(ContentRoot content)
    {
        _composite = new ShaderProgram(content, null, "Composite.fs");
        _vignette = _composite.Location("vignetteIntensity");
        _vignetteColor = _composite.Location("vignetteColor");
        _saturation = _composite.Location("saturation");
        _contrast = _composite.Location("contrast");
        _filter = _composite.Location("colorFilter");
        _hue = _composite.Location("hueShift");
    }

    /// <summary>Whether the settings change nothing but the bloom (the colour pass would copy the image as it is).</summary>
    public static bool OnlyBloom(in PostProcessSettings s) =>
        s.vignetteIntensity <= 0 && s.saturation == 0 && s.contrast == 0 && s.hueShift == 0
        && s.colorFilter.r == 1 && s.colorFilter.g == 1 && s.colorFilter.b == 1;

    /// <summary>Reads <paramref name="scene"/> and writes the finished image into <paramref name="output"/>, left bound.</summary>
    public void Apply(in RenderTarget scene, in RenderTarget output, in PostProcessSettings settings)
    {
        Prepare(settings);
        RL.BeginTextureMode(output.texture);
        Composite(scene, output.width, output.height);
    }

    /// <summary>The same, straight into the window.</summary>
    public void ApplyToScreen(in RenderTarget scene, int width, int height, in PostProcessSettings settings)
    {
        Prepare(settings);
        Composite(scene, width, height);
    }

    private void Composite(in RenderTarget scene, int width, int height)
    {
        RL.BeginShaderMode(_composite.shader);
        scene.Draw(0, 0, width, height);
        RL.EndShaderMode();
    }

    private void Prepare(in PostProcessSettings settings)
    {
        Raylib_cs.Rlgl.EnableShader(_composite.id);
        ShaderProgram.Set(_vignette, Math.Clamp(settings.vignetteIntensity, 0f, 1f));
        ShaderProgram.Set(_vignetteColor, settings.vignetteColor.Rgb());
        ShaderProgram.Set(_saturation, Math.Clamp(settings.saturation, -1f, 1f));
        ShaderProgram.Set(_contrast, Math.Clamp(settings.contrast, -1f, 1f));
        ShaderProgram.Set(_filter, settings.colorFilter.Rgb());
        ShaderProgram.Set(_hue, settings.hueShift);
    }

    public void Dispose() => _composite.Dispose();
}
