using System.Numerics;
using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>
/// The rendering camera: orthographic, looking along its node's forward axis with the node's up as screen up.
/// Screen points are in pixels with the origin at the top left (as the pointer); their z is the distance in front of
/// the camera along its forward axis. Viewport points are the same, divided by the pixel rectangle's size (0 to 1).
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Half the view height, in world units.</summary>
    [SceneData] public float orthographicSize = 5f;

    [SceneData] public float nearClipPlane = 0.3f;

    [SceneData] public float farClipPlane = 1000f;

    public Color backgroundColor = new(0.1f, 0.12f, 0.2f, 1f);

    /// <summary>Part of the screen the camera draws into, 0 to 1 from the top left.</summary>
    public Rect rect = new(0, 0, 1, 1);

    /// <summary>Cameras draw in increasing depth; the main one is the first tagged "MainCamera".</summary>
    public float depth;

    /// <summary>Always true: the game's views are orthographic.</summary>
    public bool orthographic => true;

    private RenderingModule? _module;

    private ScreenInfo Screen => (_module ??= services.TryGet<RenderingModule>())?.screen ?? DefaultScreen;

    private static readonly ScreenInfo DefaultScreen = new();

    public Rect pixelRect
    {
        get
        {
            var s = Screen;
            return new Rect(rect.x * s.width, rect.y * s.height, rect.width * s.width, rect.height * s.height);
        }
    }

    public float pixelWidth => pixelRect.width;

    public float pixelHeight => pixelRect.height;

    public float aspect
    {
        get
        {
            var r = pixelRect;
            return r.height > 0 ? r.width / r.height : 1f;
        }
    }

    /// <summary>World to the camera's own frame (x right, y up, z forward), without scale.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            Matrix4x4.Invert(cameraToWorldMatrix, out var inv);
            return inv;
        }
    }

    public Matrix4x4 cameraToWorldMatrix => Matrix4x4.CreateFromQuaternion(node.rotation) * Matrix4x4.CreateTranslation(node.position);

    /// <summary>Camera frame to clip space: x and y in -1..1 across the view, z from -1 (near) to 1 (far).</summary>
    public Matrix4x4 projectionMatrix => Projection(orthographicSize, aspect, nearClipPlane, farClipPlane);

    public static Matrix4x4 Projection(float size, float aspect, float near, float far)
    {
        float depth = far - near;
        return new Matrix4x4(
            1f / (size * aspect), 0, 0, 0,
            0, 1f / size, 0, 0,
            0, 0, 2f / depth, 0,
            0, 0, -(far + near) / depth, 1);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = ToCameraFrame(world);
        var r = pixelRect;
        float halfH = orthographicSize, halfW = orthographicSize * aspect;
        return new Vector3(
            r.x + (local.X / halfW * 0.5f + 0.5f) * r.width,
            r.y + (0.5f - local.Y / halfH * 0.5f) * r.height,
            local.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var r = pixelRect;
        float halfH = orthographicSize, halfW = orthographicSize * aspect;
        float u = r.width > 0 ? (screen.X - r.x) / r.width : 0.5f;
        float v = r.height > 0 ? (screen.Y - r.y) / r.height : 0.5f;
        var local = new Vector3((u - 0.5f) * 2f * halfW, (0.5f - v) * 2f * halfH, screen.Z);
        return FromCameraFrame(local);
    }

    public Vector3 WorldToViewportPoint(Vector3 world) => ScreenToViewportPoint(WorldToScreenPoint(world));

    public Vector3 ViewportToWorldPoint(Vector3 viewport) => ScreenToWorldPoint(ViewportToScreenPoint(viewport));

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = pixelRect;
        return new Vector3(r.width > 0 ? (screen.X - r.x) / r.width : 0, r.height > 0 ? (screen.Y - r.y) / r.height : 0, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = pixelRect;
        return new Vector3(r.x + viewport.X * r.width, r.y + viewport.Y * r.height, viewport.Z);
    }

    /// <summary>The ray through a screen point: it starts on the near clip plane and runs along the camera's forward axis.</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var origin = ScreenToWorldPoint(screen with { Z = nearClipPlane });
        return new Ray(origin, Vector3.Normalize(node.forward));
    }

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0));

    private Vector3 ToCameraFrame(Vector3 world)
    {
        var d = world - node.position;
        var q = Quaternion.Conjugate(node.rotation);
        return Vector3.Transform(d, q);
    }

    private Vector3 FromCameraFrame(Vector3 local) => node.position + Vector3.Transform(local, node.rotation);

    protected internal override void OnEnable()
    {
        _module = services.TryGet<RenderingModule>();
        _module?.Add(this);
    }

    protected internal override void OnDisable() => _module?.Remove(this);
}
