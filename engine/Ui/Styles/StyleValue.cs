using System.Numerics;

namespace Engine.Ui;

/// <summary>
/// One property value in a compact form shared by every property: numbers in <see cref="v"/> (a keyword's index, a
/// number, a length with <see cref="unit0"/>, a pair of lengths, a scale, a colour's channels) and text or lists in
/// <see cref="reference"/>. The same form serves parsing, the cascade, transitions and change detection.
/// </summary>
internal struct StyleValue : IEquatable<StyleValue>
{
    public Vector4 v;
    public LengthUnit unit0;
    public LengthUnit unit1;
    public object? reference;

    public static StyleValue Keyword(int index) => new() { v = new Vector4(index, 0, 0, 0) };
    public static StyleValue Number(float value) => new() { v = new Vector4(value, 0, 0, 0) };
    public static StyleValue OfLength(Length length) => new() { v = new Vector4(length.value, 0, 0, 0), unit0 = length.unit };
    public static StyleValue Pair(Length x, Length y) => new() { v = new Vector4(x.value, y.value, 0, 0), unit0 = x.unit, unit1 = y.unit };
    public static StyleValue Vector(Vector2 value) => new() { v = new Vector4(value.X, value.Y, 0, 0) };
    public static StyleValue OfColor(Color c) => new() { v = new Vector4(c.r, c.g, c.b, c.a) };
    public static StyleValue Ref(object? value) => new() { reference = value };

    public readonly int keyword => (int)v.X;
    public readonly float number => v.X;
    public readonly Length length => new(v.X, unit0);
    public readonly Length length2 => new(v.Y, unit1);
    public readonly Vector2 vector => new(v.X, v.Y);
    public readonly Color color => new(v.X, v.Y, v.Z, v.W);

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public readonly bool Equals(StyleValue other) =>
        v == other.v && unit0 == other.unit0 && unit1 == other.unit1
        && (ReferenceEquals(reference, other.reference) || SameText(reference, other.reference));

    private static bool SameText(object? a, object? b) => a is string x && b is string y && x == y;

    public override readonly bool Equals(object? obj) => obj is StyleValue other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(v, unit0, unit1);
}
