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

    public static TheoryData<string, DrawItem[], string> Runs => new()
    {
        { "one item", [Item(Stone)], nameof(LitInputs.RunColor) },
        { "one colour", [Item(Stone), Item(Stone), Item(Stone)], nameof(LitInputs.RunColor) },
        { "only the alpha differs (opaque: drawn at 1)", [Item(Stone), Item(Stone with { a = 0.5f })], nameof(LitInputs.RunColor) },
        { "a second colour last", [Item(Stone), Item(Stone), Item(Amber)], nameof(LitInputs.Color) },
        { "a blue a step off", [Item(Stone), Item(Stone with { b = 0.9001f })], nameof(LitInputs.Color) },
        { "coloured glow", [Item(Stone, new Color(0.2f, 0, 0)), Item(Stone, new Color(0.2f, 0, 0))], nameof(LitInputs.ColorAndEmission) },
        { "white glow only", [Item(Stone, white: 0.5f)], nameof(LitInputs.ColorAndEmission) },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_run_takes_per_instance_only_what_differs_or_glows(string run, DrawItem[] items, string expected)
    {
        Assert.True(expected == LitShading.InputsFor(items).ToString(), run);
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
