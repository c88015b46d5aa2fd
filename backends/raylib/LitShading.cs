using System.Numerics;
using Engine.Application;
using Engine.Rendering;

namespace Engine.Raylib;

/// <summary>
/// The lit shader's variants (<see cref="LitProgram"/>) and which of them a frame draws with: those for its count of
/// lights, set up with its camera and lights; for each item or run of items, the variant that takes the least.
/// </summary>
internal sealed unsafe class LitShading : IDisposable
{
    private static readonly LitInputs[] Kinds = [LitInputs.ColorAndEmission, LitInputs.Color, LitInputs.RunColor];

    // [lights - 1][kind]
    private readonly LitProgram[][] _variants = new LitProgram[RenderFrame.MaxLights][];
    private readonly Vector3[] _lightDirections = new Vector3[RenderFrame.MaxLights];
    private readonly Vector3[] _lightColors = new Vector3[RenderFrame.MaxLights];
    private LitProgram[] _frame;

    public LitShading(ContentRoot content)
    {
        for (int l = 0; l < RenderFrame.MaxLights; l++)
        {
            _variants[l] = new LitProgram[Kinds.Length];
            for (int k = 0; k < Kinds.Length; k++) _variants[l][k] = new LitProgram(content, Kinds[k], l + 1);
        }
        _frame = _variants[0];
    }

    /// <summary>Picks the frame's variants and sets its camera and lights on them (leaves one bound).</summary>
    public void BeginFrame(RenderFrame f)
    {
        for (int i = 0; i < RenderFrame.MaxLights; i++)
        {
            // a frame without lights takes the one-light variants with a black light
            bool lit = i < f.lightCount;
            _lightDirections[i] = lit ? Vector3.Normalize(f.lights[i].direction) : Vector3.UnitY;
            _lightColors[i] = lit ? f.lights[i].color.Rgb() : Vector3.Zero;
        }
        _frame = _variants[Math.Clamp(f.lightCount, 1, RenderFrame.MaxLights) - 1];
        fixed (Vector3* d = _lightDirections)
        fixed (Vector3* c = _lightColors)
            foreach (var p in _frame) p.BeginFrame(f, d, c);
    }

    /// <summary>The frame's variant for one item drawn on its own.</summary>
    public LitProgram For(in DrawItem item) => _frame[(int)(Glows(item) ? LitInputs.ColorAndEmission : LitInputs.Color)];

    /// <summary>The frame's variant for a run of one mesh (<see cref="InputsFor"/>).</summary>
    public LitProgram ForRun(ReadOnlySpan<DrawItem> run) => _frame[(int)InputsFor(run)];

    /// <summary>
    /// What a run of opaque items of one mesh (all glowing or none) needs from each instance: one colour for them all
    /// when they have one (their alpha is 1 whatever it is).
    /// </summary>
    public static LitInputs InputsFor(ReadOnlySpan<DrawItem> run)
    {
        if (Glows(run[0])) return LitInputs.ColorAndEmission;
        var c = run[0].baseColor;
        for (int i = 1; i < run.Length; i++)
        {
            var o = run[i].baseColor;
            if (o.r != c.r || o.g != c.g || o.b != c.b) return LitInputs.Color;
        }
        return LitInputs.RunColor;
    }

    public static bool Glows(in DrawItem item) => item.emission.r != 0 || item.emission.g != 0 || item.emission.b != 0 || item.whiteEmissive != 0;

    public void Dispose()
    {
        foreach (var variants in _variants)
            foreach (var p in variants) p.Dispose();
    }
}
