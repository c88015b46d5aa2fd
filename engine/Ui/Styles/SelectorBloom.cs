namespace Engine.Ui;

/// <summary>
/// Two bits of 64 for each kind name, element name and class: a selector part whose bits are not all among an
/// element's cannot match it, which settles most rules without comparing a string. Hashes of this process only.
/// </summary>
internal static class SelectorBloom
{
    public const int Kind = 1, Name = 2, Class = 3;

    public static ulong Of(string key, int what)
    {
        uint x = (uint)(key.GetHashCode() * 31 + what) * 0x9E3779B1u;
        return (1UL << (int)(x >> 26)) | (1UL << (int)((x >> 20) & 63));
    }

    public static ulong Of(SelectorPart part)
    {
        ulong bits = 0;
        if (part.kind != null) bits |= Of(part.kind, Kind);
        if (part.name != null) bits |= Of(part.name, Name);
        foreach (string c in part.classes) bits |= Of(c, Class);
        return bits;
    }
}
