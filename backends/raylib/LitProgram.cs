using System.Numerics;
using Engine.Application;
using Engine.Rendering;

namespace Engine.Raylib;

/// <summary>
/// One variant of the lit shader ("Lit.vs"/"Lit.fs"), with or without the instances' emission, for one or two
/// lights, and the frame's lighting set on it. The software rasteriser pays for every output and every light at each
/// vertex or pixel, whether it adds anything or not: items that do not glow take the variant without emission, and
/// a frame with one light (most levels: the sun) the variant with one.
/// </summary>
internal sealed unsafe class LitProgram : IDisposable
{
    public const string EmissionDefine = "EMISSION";

    private readonly ShaderProgram _program;
    private readonly int _viewProjection, _lightDirection, _lightColor, _ambientSky, _ambientGround, _view, _unlit;
    private int _unlitSet = -1;

    public LitProgram(ContentRoot content, bool emission, int lights)
    {
        if (lights is < 1 or > RenderFrame.MaxLights) throw new ArgumentOutOfRangeException(nameof(lights), lights, "one or two lights");
        this.lights = lights;
        string count = "LIGHTS " + lights.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _program = emission ? new ShaderProgram(content, "Lit.vs", "Lit.fs", count, EmissionDefine) : new ShaderProgram(content, "Lit.vs", "Lit.fs", count);
        _viewProjection = _program.Location("viewProjection");
        _lightDirection = _program.Location("lightDirection");
        _lightColor = _program.Location("lightColor");
        _ambientSky = _program.Location("ambientSky");
        _ambientGround = _program.Location("ambientGround");
        _view = _program.Location("viewDirection");
        _unlit = _program.Location("unlit");
    }

    public uint id => _program.id;

    /// <summary>How many lights the variant adds up.</summary>
    public int lights { get; }

    /// <summary>Binds the program and sets the frame's camera and lights on it (the arrays hold at least <see cref="lights"/> entries).</summary>
    public void BeginFrame(RenderFrame f, Vector3* lightDirections, Vector3* lightColors)
    {
        Raylib_cs.Rlgl.EnableShader(_program.id);
        ShaderProgram.Set(_viewProjection, f.camera.worldToClip);
        ShaderProgram.Set(_lightDirection, lightDirections, lights);
        ShaderProgram.Set(_lightColor, lightColors, lights);
        ShaderProgram.Set(_ambientSky, f.settings.ambientSky.Rgb());
        ShaderProgram.Set(_ambientGround, f.settings.ambientGround.Rgb());
        ShaderProgram.Set(_view, Vector3.Normalize(f.camera.forward));
        // a fresh frame sets it again: another frame's programs may have been bound in between
        _unlitSet = -1;
    }

    /// <summary>Lit or unlit shading for what is drawn next; the program must be bound.</summary>
    public void SetLit(bool lit)
    {
        int want = lit ? 0 : 1;
        if (want == _unlitSet) return;
        ShaderProgram.Set(_unlit, want);
        _unlitSet = want;
    }

    public void Dispose() => _program.Dispose();
}
