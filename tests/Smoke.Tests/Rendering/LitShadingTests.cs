using Engine.Raylib;
using Engine.Rendering;
using Color = Engine.Color;

namespace Smoke.Tests.Rendering;

/// <summary>
/// A run of opaque items is drawn with the lit shader's variant that takes the least from its instances: a wrong
/// pick draws glowing items without their glow, or every item of a run in the first one's colour.
/// </summary>
public class LitShadingTests
{
    private static readonly Mesh Box = MeshFactory.Box();
    private static readonly Color Stone = new(0.8f, 0.82f, 0.9f), Amber = new(1f, 0.7f, 0.3f);

    private static DrawItem Item(Color color, Color emission = default, float white = 0) =>
        new() { mesh = Box, baseColor = color, emission = emission, whiteEmissive = white, lit = true };

    // a run written as its items' colours: S stone, A amber, G stone glowing, W stone with a white glow only,
    // s stone but for its alpha, b stone but for a blue a step off
    private static DrawItem[] Run(string colours) =>
    [
        .. colours.Select(c => c switch
        {
            'S' => Item(Stone),
            'A' => Item(Amber),
            'G' => Item(Stone, new Color(0.2f, 0, 0)),
            'W' => Item(Stone, white: 0.5f),
            's' => Item(Stone with { a = 0.5f }),
            'b' => Item(Stone with { b = 0.9001f }),
            _ => throw new ArgumentException(c.ToString()),
        }),
    ];

    public static TheoryData<string, string> Batches => new()
    {
        { "S", "1 RunColor" },
        { "SSSSSS", "6 RunColor" },
        { "SsSs", "4 RunColor" },
        { "SA", "2 Color" },
        { "Sb", "2 Color" },
        { "SSSSAAAA", "4 RunColor, 4 RunColor" },
        { "SASASSSSSA", "4 Color, 5 RunColor, 1 RunColor" },
        { "AAAASAS", "4 RunColor, 3 Color" },
        { "GG", "2 ColorAndEmission" },
        { "W", "1 ColorAndEmission" },
    };

    [Theory]
    [MemberData(nameof(Batches))]
    public void A_run_is_drawn_in_calls_that_take_per_instance_only_what_differs_or_glows(string colours, string expected)
    {
        var run = Run(colours);
        var batches = new List<string>();
        for (int start = 0; start < run.Length;)
        {
            int length = LitShading.NextBatch(run.AsSpan(start), out var inputs);
            Assert.InRange(length, 1, run.Length - start);
            batches.Add(length + " " + inputs);
            start += length;
        }
        Assert.Equal(expected, string.Join(", ", batches));
    }

    public static TheoryData<string, string> Sources => new()
    {
        { "#version 330\nvoid main() {}\n", "#version 330\n#define LIGHTS 1\n#define EMISSION\nvoid main() {}\n" },
        { "#version 330\r\nvoid main() {}\r\n", "#version 330\r\n#define LIGHTS 1\n#define EMISSION\nvoid main() {}\r\n" },
        { "#version 330", "#version 330\n#define LIGHTS 1\n#define EMISSION\n" },
        { "void main() {}\n", "#define LIGHTS 1\n#define EMISSION\nvoid main() {}\n" },
    };

    [Theory]
    [MemberData(nameof(Sources))]
    public void A_variant_s_defines_come_right_after_the_version_line(string source, string expected)
    {
        Assert.Equal(expected, ShaderProgram.WithDefines(source, ["LIGHTS 1", "EMISSION"]));
    }
}
