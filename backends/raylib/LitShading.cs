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

    /// <summary>The frame's variant for what takes <paramref name="inputs"/>.</summary>
    public LitProgram For(LitInputs inputs) => _frame[(int)inputs];

    /// <summary>A stretch of one colour at least this long is drawn on its own, its colour a uniform.</summary>
    public const int MinRunColorStretch = 4;

    /// <summary>
    /// How many items from the start of a run of opaque items of one mesh (all glowing or none) go into its next
    /// instanced call, and what that call takes from each instance: a stretch of one colour (their alpha is 1
    /// whatever it is) of at least <see cref="MinRunColorStretch"/> items, or the whole run when it has one colour,
    /// takes it as a uniform; shorter stretches go together, each instance with its colour, up to the next long one.
    /// The items keep their order.
    /// </summary>
    public static int NextBatch(ReadOnlySpan<DrawItem> run, out LitInputs inputs)
    {
        if (Glows(run[0]))
        {
            inputs = LitInputs.ColorAndEmission;
            return run.Length;
        }
        int first = Stretch(run);
        if (first >= MinRunColorStretch || first == run.Length)
        {
            inputs = LitInputs.RunColor;
            return first;
        }
        inputs = LitInputs.Color;
        int end = first;
        while (end < run.Length)
        {
            int next = Stretch(run[end..]);
            if (next >= MinRunColorStretch) break;
            end += next;
        }
        return end;
    }

    /// <summary>How many items from the start have the first one's colour.</summary>
    private static int Stretch(ReadOnlySpan<DrawItem> run)
    {
        var c = run[0].baseColor;
        int n = 1;
        while (n < run.Length && run[n].baseColor.r == c.r && run[n].baseColor.g == c.g && run[n].baseColor.b == c.b) n++;
        return n;
    }

    public static bool Glows(in DrawItem item) => item.emission.r != 0 || item.emission.g != 0 || item.emission.b != 0 || item.whiteEmissive != 0;

    public void Dispose()
    {
        foreach (var variants in _variants)
            foreach (var p in variants) p.Dispose();
    }
}
