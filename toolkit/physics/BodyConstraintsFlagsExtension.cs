using Engine.Physics;

namespace Kestrelworks.Physics;

/// <summary>Conversions between the toolkit's constraint flags and the engine's; the bits are the same.</summary>
public static class BodyConstraintsFlagsExtension
{
    public static RigidbodyConstraints ToConstraints(this BodyConstraintsFlags flags) => (RigidbodyConstraints)(int)flags;

    public static BodyConstraintsFlags ToFlags(this RigidbodyConstraints constraints) => (BodyConstraintsFlags)(int)constraints;
}
