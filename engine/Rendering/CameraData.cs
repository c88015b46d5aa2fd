using System.Numerics;

namespace Engine.Rendering;

/// <summary>The rendering camera of a frame.</summary>
public struct CameraData
{
    /// <summary>World to clip space, for row vectors (v × M) as System.Numerics uses them.</summary>
    public Matrix4x4 worldToClip;
    public Vector3 position;
    public Vector3 forward;
    public Vector3 right;
    public Vector3 up;
    public float orthographicSize;
    public float aspect;
    public float nearClipPlane;
    public float farClipPlane;
    public Color backgroundColor;
    public Rect pixelRect;
}
