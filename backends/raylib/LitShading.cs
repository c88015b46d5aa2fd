using System.Numerics;
using Engine.Application;
using Engine.Rendering;

namespace Engine.Raylib;

/// <summary>
/// The lit shader's variants (<see cref="LitProgram"/>: with or without emission, one light or two) and which of them
/// a frame draws with: the pair for its count of lights, set up with its camera and lights.
/// </summary>
internal sealed unsafe class LitShading : IDisposable
{
    // [lights - 1]: without emission, then with it
    private readonly LitProgram[] _plain = new LitProgram[RenderFrame.MaxLights];
    private readonly LitProgram[] _glowing = new LitProgram[RenderFrame.MaxLights];
    private readonly Vector3[] _lightDirections = new Vector3[RenderFrame.MaxLights];
    private readonly Vector3[] _lightColors = new Vector3[RenderFrame.MaxLights];
    private LitProgram _framePlain, _frameGlowing;

    public LitShading(ContentRoot content)
    {
        for (int i = 0; i < RenderFrame.MaxLights; i++)
        {
            _plain[i] = new LitProgram(content, emission: false, lights: i + 1);
            _glowing[i] = new LitProgram(content, emission: true, lights: i + 1);
        }
        _framePlain = _plain[0];
        _frameGlowing = _glowing[0];
    }

    /// <summary>Picks the frame's pair of variants and sets its camera and lights on them (leaves one bound).</summary>
    public void BeginFrame(RenderFrame f)
    {
        int count = Math.Clamp(f.lightCount, 1, RenderFrame.MaxLights);
        for (int i = 0; i < RenderFrame.MaxLights; i++)
        {
            // a frame without lights takes the one-light variant with a black light
            bool lit = i < f.lightCount;
            _lightDirections[i] = lit ? Vector3.Normalize(f.lights[i].direction) : Vector3.UnitY;
            _lightColors[i] = lit ? f.lights[i].color.Rgb() : Vector3.Zero;
        }
        _framePlain = _plain[count - 1];
        _frameGlowing = _glowing[count - 1];
        fixed (Vector3* d = _lightDirections)
        fixed (Vector3* c = _lightColors)
        {
            _frameGlowing.BeginFrame(f, d, c);
            _framePlain.BeginFrame(f, d, c);
        }
    }

    /// <summary>The frame's variant for an item: with emission only when it glows.</summary>
    public LitProgram For(in DrawItem item) => Glows(item) ? _frameGlowing : _framePlain;

    public static bool Glows(in DrawItem item) => item.emission.r != 0 || item.emission.g != 0 || item.emission.b != 0 || item.whiteEmissive != 0;

    public void Dispose()
    {
        foreach (var p in _plain) p.Dispose();
        foreach (var p in _glowing) p.Dispose();
    }
}
