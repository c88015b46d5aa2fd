namespace Kestrelworks.Common;

/// <summary>A signal that says what happened with one enumeration value.</summary>
public class EnumEvent<T> where T : struct, Enum
{
    public readonly T type;

    public EnumEvent(T type) => this.type = type;

    public override string ToString() => $"{GetType().Name}({type})";
}
