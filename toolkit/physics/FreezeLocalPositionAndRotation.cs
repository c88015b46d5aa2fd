using System.Numerics;
using Engine.Scenes;

namespace Kestrelworks.Physics;

/// <summary>Holds its node still relative to its parent: the local pose it had when created is written back every physics step.</summary>
public sealed class FreezeLocalPositionAndRotation : Component
{
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;

    protected override void Awake()
    {
        _position = node.localPosition;
        _rotation = node.localRotation;
    }

    protected override void FixedUpdate()
    {
        node.localPosition = _position;
        node.localRotation = _rotation;
    }
}
