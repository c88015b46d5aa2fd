using System.Numerics;

namespace Engine.Rendering;

/// <summary>A light as the shader gets it: the direction the light travels, its colour times intensity.</summary>
public struct DirectionalLightData
{
    public Vector3 direction;
    public Color color;
}
