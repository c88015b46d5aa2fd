using System.Numerics;
using Engine.Composition;
using Engine.Physics;
using Game.Level;

namespace Game.Camera;

/// <summary>
/// The common services' handle on the level camera: the last <see cref="CameraZoomAndPan"/> that announced itself.
/// Knows the world box of that level's starting view and sends the camera back to it on a win or when asked.
/// </summary>
public sealed class CameraService : IInitializable
{
    private CameraZoomAndPan? _cameraZoomAndPan;
    private readonly SignalBus _signalBus;

    public CameraService(SignalBus signalBus) => _signalBus = signalBus;

    /// <summary>World box of the starting view of the level's camera; the zero box until a camera is known.</summary>
    public Bounds cameraBounds { get; private set; }

    public void Initialize()
    {
        _signalBus.Subscribe<CameraEvent>(OnCameraEvent);
        _signalBus.Subscribe<WinLevelEvent>(OnWinLevel);
    }

    /// <summary>Back to the starting framing; nothing when no camera is known or its level is gone.</summary>
    public void ResetCamera()
    {
        if (_cameraZoomAndPan is { isDestroyed: false } camera) camera.Reset();
    }

    private void OnCameraEvent(CameraEvent e)
    {
        if (e.type != CameraEvent.Type.Initialized) return;
        _cameraZoomAndPan = e.camera;
        UpdateBounds();
    }

    private void OnWinLevel(WinLevelEvent e) => ResetCamera();

    private void UpdateBounds()
    {
        if (_cameraZoomAndPan is not { } camera) return;
        cameraBounds = OrthographicBounds(camera.maxOrthographicSize, camera.aspect, camera.nearPlane, camera.farPlane, camera.initialCameraLocalToWorldMatrix);
    }

    /// <summary>
    /// The world box of an orthographic view volume. It grows from the empty box at the world origin, so it always
    /// holds the origin too.
    /// </summary>
    private static Bounds OrthographicBounds(float orthographicSize, float aspect, float nearPlane, float farPlane, Matrix4x4 localToWorld)
    {
        float halfWidth = orthographicSize * aspect, halfHeight = orthographicSize;
        var bounds = new Bounds(Vector3.Zero, Vector3.Zero);
        for (int face = 0; face < 2; face++)
        {
            float z = face == 0 ? nearPlane : farPlane;
            bounds.Encapsulate(Vector3.Transform(new Vector3(-halfWidth, -halfHeight, z), localToWorld));
            bounds.Encapsulate(Vector3.Transform(new Vector3(-halfWidth, halfHeight, z), localToWorld));
            bounds.Encapsulate(Vector3.Transform(new Vector3(halfWidth, halfHeight, z), localToWorld));
            bounds.Encapsulate(Vector3.Transform(new Vector3(halfWidth, -halfHeight, z), localToWorld));
        }
        return bounds;
    }
}
