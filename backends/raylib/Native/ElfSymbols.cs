using System.Buffers.Binary;
using System.Text;

namespace Engine.Raylib;

/// <summary>
/// Reads function symbols from the full symbol table (".symtab") of a 64-bit little-endian ELF file, local ones
/// included: the values are offsets from the address the shared object is loaded at.
/// </summary>
internal static class ElfSymbols
{
    private const uint SymbolTableSection = 2;
    private const int FunctionType = 2;
    private const int SymbolSize = 24;

    /// <summary>
    /// Fills <paramref name="values"/> with the value of each named function; false when a name is missing or names
    /// two functions, or the file is no such ELF.
    /// </summary>
    public static bool TryFindFunctions(ReadOnlySpan<byte> elf, IReadOnlyList<string> names, Span<ulong> values)
    {
        if (values.Length < names.Count) throw new ArgumentException("One value per name", nameof(values));
        values.Clear();
        try
        {
            if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F') return false;
            // 64-bit, little-endian
            if (elf[4] != 2 || elf[5] != 1) return false;
            ulong sectionTable = BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
            int sectionEntry = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]);
            int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
            var wanted = new byte[names.Count][];
            for (int i = 0; i < names.Count; i++) wanted[i] = Encoding.ASCII.GetBytes(names[i]);
            int found = 0;
            for (int s = 0; s < sectionCount; s++)
            {
                var section = elf[Checked(sectionTable + (ulong)(s * sectionEntry))..];
                if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTableSection) continue;
                var symbols = SectionData(elf, section);
                uint link = BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
                var linked = elf[Checked(sectionTable + (ulong)(link * sectionEntry))..];
                var strings = SectionData(elf, linked);
                for (int at = 0; at + SymbolSize <= symbols.Length; at += SymbolSize)
                {
                    var symbol = symbols.Slice(at, SymbolSize);
                    // defined functions only
                    if ((symbol[4] & 0xF) != FunctionType || BinaryPrimitives.ReadUInt16LittleEndian(symbol[6..]) == 0) continue;
                    var name = strings[(int)BinaryPrimitives.ReadUInt32LittleEndian(symbol)..];
                    int end = name.IndexOf((byte)0);
                    if (end < 0) continue;
                    name = name[..end];
                    for (int i = 0; i < wanted.Length; i++)
                    {
                        if (!name.SequenceEqual(wanted[i])) continue;
                        ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                        if (values[i] == 0) { values[i] = value; found++; }
                        // two different functions of that name: which one is meant cannot be told
                        else if (values[i] != value) return false;
                    }
                }
            }
            return found == names.Count;
        }
        catch (ArgumentOutOfRangeException)
        {
            // a truncated or inconsistent file
            return false;
        }
    }

    private static int Checked(ulong offset) => offset <= int.MaxValue ? (int)offset : throw new ArgumentOutOfRangeException(nameof(offset));

    // a section header holds its data's offset in the file and its size
    private static ReadOnlySpan<byte> SectionData(ReadOnlySpan<byte> elf, ReadOnlySpan<byte> header) =>
        elf.Slice(Checked(BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..])), Checked(BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..])));
}
