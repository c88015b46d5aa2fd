using System.Numerics;
using Engine.Application;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// A GLSL 330 program from "Assets/Shaders" and the uniform locations it was asked for; <c>defines</c> are put after
/// each stage's version line, for the variants of one pair of files.
/// </summary>
internal sealed unsafe class ShaderProgram : IDisposable
{
    private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);

    public ShaderProgram(ContentRoot content, string? vertexFile, string fragmentFile, params string[] defines)
    {
        string? vs = vertexFile is null ? null : WithDefines(content.ReadText("Shaders/" + vertexFile), defines);
        string fs = WithDefines(content.ReadText("Shaders/" + fragmentFile), defines);
        shader = RL.LoadShaderFromMemory(vs, fs);
        if (!RL.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"Shader Assets/Shaders/{vertexFile ?? "(default)"} + {fragmentFile} did not compile; see the log above");
    }

    public Shader shader { get; }

    public uint id => shader.Id;

    /// <summary>Looks a uniform up once; -1 when the program does not use it.</summary>
    public int Location(string name)
    {
        if (!_locations.TryGetValue(name, out int loc)) _locations[name] = loc = RL.GetShaderLocation(shader, name);
        return loc;
    }

    // The setters below work on the enabled program (Rlgl.EnableShader or BeginShaderMode).

    public static void Set(int loc, float value)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &value, (int)ShaderUniformDataType.Float, 1);
    }

    public static void Set(int loc, int value)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &value, (int)ShaderUniformDataType.Int, 1);
    }

    public static void Set(int loc, Vector2 value)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &value, (int)ShaderUniformDataType.Vec2, 1);
    }

    public static void Set(int loc, Vector3 value)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &value, (int)ShaderUniformDataType.Vec3, 1);
    }

    public static void Set(int loc, Vector4 value)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &value, (int)ShaderUniformDataType.Vec4, 1);
    }

    public static void Set(int loc, Vector3* values, int count)
    {
        if (loc >= 0 && count > 0) Rlgl.SetUniform(loc, values, (int)ShaderUniformDataType.Vec3, count);
    }

    /// <summary>A System.Numerics matrix (row vectors) as the GLSL column-vector matrix.</summary>
    public static void Set(int loc, Matrix4x4 value)
    {
        if (loc >= 0) Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(value));
    }

    /// <summary>The source with a #define line for each name right after its #version line (GLSL wants that first).</summary>
    internal static string WithDefines(string source, IReadOnlyList<string> defines)
    {
        if (defines.Count == 0) return source;
        var lines = new System.Text.StringBuilder();
        foreach (var d in defines) lines.Append("#define ").Append(d).Append('\n');
        if (!source.StartsWith("#version", StringComparison.Ordinal)) return lines + source;
        int end = source.IndexOf('\n');
        return end < 0 ? source + "\n" + lines : source.Insert(end + 1, lines.ToString());
    }

    public void Dispose() => RL.UnloadShader(shader);
}
