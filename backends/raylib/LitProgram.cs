using System.Numerics;
using Engine.Application;
using Engine.Rendering;

namespace Engine.Raylib;

/// <summary>
/// One variant of the lit shader ("Lit.vs"/"Lit.fs"): what it takes from its instances, one light or two, and the
/// frame's lighting set on it. The software rasteriser pays for every output of the vertex shader at each triangle
/// and pixel, and for every light at each pixel, whether it adds anything or not.
/// </summary>
internal sealed unsafe class LitProgram : IDisposable
{
    private readonly ShaderProgram _program;
    private readonly int _viewProjection, _lightDirection, _lightColor, _ambientSky, _ambientGround, _view, _unlit, _runColor;
    private int _unlitSet = -1;

    public LitProgram(ContentRoot content, LitInputs inputs, int lights)
    {
        if (lights is < 1 or > RenderFrame.MaxLights) throw new ArgumentOutOfRangeException(nameof(lights), lights, "one or two lights");
        this.inputs = inputs;
        this.lights = lights;
        string count = "LIGHTS " + lights.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _program = inputs switch
        {
            LitInputs.ColorAndEmission => new ShaderProgram(content, "Lit.vs", "Lit.fs", count, "EMISSION"),
            LitInputs.RunColor => new ShaderProgram(content, "Lit.vs", "Lit.fs", count, "RUN_COLOR"),
            _ => new ShaderProgram(content, "Lit.vs", "Lit.fs", count),
        };
        _viewProjection = _program.Location("viewProjection");
        _lightDirection = _program.Location("lightDirection");
        _lightColor = _program.Location("lightColor");
        _ambientSky = _program.Location("ambientSky");
        _ambientGround = _program.Location("ambientGround");
        _view = _program.Location("viewDirection");
        _unlit = _program.Location("unlit");
        _runColor = _program.Location("runColor");
    }

    public uint id => _program.id;

    public LitInputs inputs { get; }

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
        ShaderProgram.Set(_unlit, 0);
        _unlitSet = 0;
    }

    /// <summary>Lit or unlit shading for what is drawn next; the program must be bound.</summary>
    public void SetLit(bool lit)
    {
        int want = lit ? 0 : 1;
        if (want == _unlitSet) return;
        ShaderProgram.Set(_unlit, want);
        _unlitSet = want;
    }

    /// <summary>The colour of the instances drawn next (<see cref="LitInputs.RunColor"/>); the program must be bound.</summary>
    public void SetRunColor(Vector4 color) => ShaderProgram.Set(_runColor, color);

    public void Dispose() => _program.Dispose();
}
