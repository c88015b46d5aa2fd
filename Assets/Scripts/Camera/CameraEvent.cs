/*
 * Tells signal bus subscribers what a CameraZoomAndPan just did and which one did it;
 * CameraService keeps the sender of Initialized.
 */
using Kestrelworks.Common;

namespace Game.Camera;

public sealed class CameraEvent : EnumEvent<CameraEvent.Type>
{
    public enum Type
    {
        StartZoom = 0,
        StartDrag = 1,
        Initialized = 2,
        DefaultState = 3,
        ControlledByUser = 4,
    }

    public readonly CameraZoomAndPan camera;

    public CameraEvent(CameraZoomAndPan camera, Type type) : base(type) => this.camera = camera;
}
