using System.Numerics;
using Engine.Application;
using Engine.Rendering;

namespace Engine.Raylib;

/// <summary>
/// One variant of the lit shader ("Lit.vs"/"Lit.fs"), with or without the instances' emission, and the frame's
/// lighting set on it. The variant without emission is for items that do not glow: one output fewer per vertex.
/// </summary>
internal sealed unsafe class LitProgram : IDisposable
{
    public const string EmissionDefine = "EMISSION";

    private readonly ShaderProgram _program;
    private readonly int _viewProjection, _lightDirection, _lightColor, _ambientSky, _ambientGround, _view, _unlit;
    private int _unlitSet = -1;

    public LitProgram(ContentRoot content, bool emission)
    {
        _program = emission ? new ShaderProgram(content, "Lit.vs", "Lit.fs", EmissionDefine) : new ShaderProgram(content, "Lit.vs", "Lit.fs");
        _viewProjection = _program.Location("viewProjection");
        _lightDirection = _program.Location("lightDirection");
        _lightColor = _program.Location("lightColor");
        _ambientSky = _program.Location("ambientSky");
        _ambientGround = _program.Location("ambientGround");
        _view = _program.Location("viewDirection");
        _unlit = _program.Location("unlit");
    }

    public uint id => _program.id;

    /// <summary>Binds the program and sets the frame's camera and lights on it (the arrays hold one entry per light).</summary>
    public void BeginFrame(RenderFrame f, Vector3* lightDirections, Vector3* lightColors)
    {
        Raylib_cs.Rlgl.EnableShader(_program.id);
        ShaderProgram.Set(_viewProjection, f.camera.worldToClip);
        ShaderProgram.Set(_lightDirection, lightDirections, RenderFrame.MaxLights);
        ShaderProgram.Set(_lightColor, lightColors, RenderFrame.MaxLights);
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
