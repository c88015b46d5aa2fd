using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A contact or trigger pair that started or ended in a step, waiting for the callbacks phase.
/// <see cref="normal"/> points from <see cref="b"/> towards <see cref="a"/>; <see cref="relativeVelocity"/> is b's minus a's.
/// </summary>
internal readonly record struct PhysicsEvent(bool enter, bool trigger, Collider a, Collider b, long key, Vector3 point, Vector3 normal, Vector3 relativeVelocity);
