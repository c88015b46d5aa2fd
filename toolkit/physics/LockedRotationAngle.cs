using System.Numerics;
using Engine.Scenes;

namespace Kestrelworks.Physics;

/// <summary>
/// Holds its node's world orientation, whatever its parent does: the world rotation it had when created is written
/// back every frame, after the frame's tweens and per-frame hooks have moved the parent.
/// </summary>
public sealed class LockedRotationAngle : Component
{
    private Quaternion _quaternion = Quaternion.Identity;

    protected override void Awake() => _quaternion = node.rotation;

    protected override void LateUpdate() => node.rotation = _quaternion;
}
