/*
 * Carries one particle's position, size, colour and additive flag as plain data.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>One camera-facing particle quad.</summary>
public struct ParticleDraw
{
    public Vector3 position;
    public float size;
    public Color color;
    public bool additive;
}
