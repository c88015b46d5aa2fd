using System.Numerics;

namespace Engine.Rendering;

/// <summary>One mesh to draw: its world matrix and the material values the shader reads.</summary>
public struct DrawItem
{
    public Mesh mesh;
    public Matrix4x4 world;
    public Color baseColor;
    public Color emission;
    public float whiteEmissive;
    public bool lit;
    public bool additive;

    /// <summary>Distance along the camera's forward axis (transparent items are drawn far to near).</summary>
    public float depth;

    public int sortingOrder;
}
