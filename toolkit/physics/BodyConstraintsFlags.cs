namespace Kestrelworks.Physics;

/// <summary>
/// An editable set of rigid-body constraints, with the bit layout of <see cref="Engine.Physics.RigidbodyConstraints"/>
/// (bit 0 unused), so the two convert by a cast (see <see cref="BodyConstraintsFlagsExtension"/>).
/// </summary>
[Flags]
public enum BodyConstraintsFlags
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezePosition = 14,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezeRotation = 112,
    FreezeAll = 126,
}
