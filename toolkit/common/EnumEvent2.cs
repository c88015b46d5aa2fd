namespace Kestrelworks.Common;

/// <summary>A signal with a second enumeration that refines the first.</summary>
public class EnumEvent2<T, U> where T : struct, Enum where U : struct, Enum
{
    public readonly T type;
    public readonly U subType;

    public EnumEvent2(T type, U subType)
    {
        this.type = type;
        this.subType = subType;
    }

    public override string ToString() => $"{GetType().Name}({type}, {subType})";
}
