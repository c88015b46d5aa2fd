using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>Per-instance vertex data: model matrix rows (the shader's columns), base colour, emission and white glow.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct InstanceData
{
    public const int Size = 96;
    public const int FirstLocation = 10;
    public const int AttributeCount = 6;

    public Matrix4x4 model;
    public Vector4 color;
    public Vector4 emission;
}
