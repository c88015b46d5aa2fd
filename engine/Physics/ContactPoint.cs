using System.Numerics;

namespace Engine.Physics;

/// <summary>Where two colliders touch: the point in world space and the normal pointing from the other collider towards this one.</summary>
public readonly record struct ContactPoint(Vector3 point, Vector3 normal);
