using System.Numerics;

namespace Engine.Splines;

/// <summary>
/// One control point of a curve, in the curve's own space: its position, the offsets of its two handles from that
/// position, and an orientation whose up axis gives the curve's up vector at the knot.
/// </summary>
public struct BezierKnot : IEquatable<BezierKnot>
{
    public Vector3 position;

    /// <summary>Offset of the handle on the side the curve arrives from, relative to <see cref="position"/>.</summary>
    public Vector3 tangentIn;

    /// <summary>Offset of the handle on the side the curve leaves towards, relative to <see cref="position"/>.</summary>
    public Vector3 tangentOut;

    public Quaternion rotation;

    public BezierKnot(Vector3 position) : this(position, Vector3.Zero, Vector3.Zero, Quaternion.Identity) { }

    public BezierKnot(Vector3 position, Vector3 tangentIn, Vector3 tangentOut) : this(position, tangentIn, tangentOut, Quaternion.Identity) { }

    public BezierKnot(Vector3 position, Vector3 tangentIn, Vector3 tangentOut, Quaternion rotation)
    {
        this.position = position;
        this.tangentIn = tangentIn;
        this.tangentOut = tangentOut;
        this.rotation = rotation;
    }

    /// <summary>The same knot moved to <paramref name="newPosition"/>, handles and orientation kept.</summary>
    public readonly BezierKnot WithPosition(Vector3 newPosition) => new(newPosition, tangentIn, tangentOut, rotation);

    public readonly bool Equals(BezierKnot other) =>
        position == other.position && tangentIn == other.tangentIn && tangentOut == other.tangentOut && rotation == other.rotation;

    public override readonly bool Equals(object? obj) => obj is BezierKnot k && Equals(k);

    public override readonly int GetHashCode() => HashCode.Combine(position, tangentIn, tangentOut, rotation);

    public static bool operator ==(BezierKnot a, BezierKnot b) => a.Equals(b);

    public static bool operator !=(BezierKnot a, BezierKnot b) => !a.Equals(b);

    public override readonly string ToString() => $"knot {position} in {tangentIn} out {tangentOut}";
}
