using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// The uniforms of Grade.glsl in the programs that include it: every program that draws the scene grades its own
/// pixels, so a level's look needs no full-screen pass.
/// </summary>
internal sealed class ColourGrade
{
    private readonly uint[] _programs;
    private readonly int[,] _locations;
    private static readonly string[] Names = ["gradeActive", "gradeFilter", "gradeHue", "gradeSaturation", "gradeContrast", "gradeVignette", "gradeVignetteColor", "gradeFrameSize"];

    public ColourGrade(params ShaderProgram[] programs)
    {
        _programs = new uint[programs.Length];
        _locations = new int[programs.Length, Names.Length];
        for (int p = 0; p < programs.Length; p++)
        {
            _programs[p] = programs[p].id;
            for (int n = 0; n < Names.Length; n++) _locations[p, n] = programs[p].Location(Names[n]);
        }
    }

    /// <summary>Whether the settings change the colours at all (the bloom aside).</summary>
    public static bool Grades(in PostProcessSettings s) =>
        s.vignetteIntensity > 0 || s.saturation != 0 || s.contrast != 0 || s.hueShift != 0
        || s.colorFilter.r != 1 || s.colorFilter.g != 1 || s.colorFilter.b != 1;

    /// <summary>Sets the grade of the frame to come in every program (none when <paramref name="active"/> is false).</summary>
    public void Set(in PostProcessSettings s, bool active, Vector2 frameSize)
    {
        for (int p = 0; p < _programs.Length; p++)
        {
            Rlgl.EnableShader(_programs[p]);
            ShaderProgram.Set(_locations[p, 0], active ? 1 : 0);
            if (active)
            {
                ShaderProgram.Set(_locations[p, 1], s.colorFilter.Rgb());
                ShaderProgram.Set(_locations[p, 2], s.hueShift);
                ShaderProgram.Set(_locations[p, 3], Math.Clamp(s.saturation, -1f, 1f));
                ShaderProgram.Set(_locations[p, 4], Math.Clamp(s.contrast, -1f, 1f));
                ShaderProgram.Set(_locations[p, 5], Math.Clamp(s.vignetteIntensity, 0f, 1f));
                ShaderProgram.Set(_locations[p, 6], s.vignetteColor.Rgb());
                ShaderProgram.Set(_locations[p, 7], frameSize);
            }
        }
        Rlgl.DisableShader();
    }
}
