/*
 * Names a file's binary format and processor by trying the ELF, PE and Mach-O signatures in turn;
 * an unknown processor is reported by its number, and input that fits no format as "not a native
 * binary".
 */
using System.Buffers.Binary;

namespace Smoke.Tests.Packages;

/// <summary>The kind of executable or library a file is, from its header: "ELF x86-64", "PE x64", "Mach-O arm64"...</summary>
public static class NativeBinary
{
    public static string Kind(byte[] d)
    {
        // The machine field fills bytes 18 and 19, hence the minimum of 20.
        if (d.Length >= 20 && d[0] == 0x7F && d[1] == (byte)'E' && d[2] == (byte)'L' && d[3] == (byte)'F')
            return "ELF " + (BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(18)) switch { 62 => "x86-64", 183 => "arm64", var m => "machine " + m });
        if (d.Length >= 64 && d[0] == (byte)'M' && d[1] == (byte)'Z')
        {
            // The offset of the PE signature is stored at 0x3C: if it is 128, the machine field is
            // at 132.
            int pe = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(0x3C));
            if (pe > 0 && pe + 6 <= d.Length && d.AsSpan(pe, 4).SequenceEqual("PE\0\0"u8))
                return "PE " + (BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(pe + 4)) switch { 0x8664 => "x64", 0xAA64 => "arm64", 0x14C => "x86", var m => "machine " + m });
        }
        // This is the 64-bit little-endian magic only; 32-bit and universal Mach-O files start
        // differently and fall through.
        if (d.Length >= 8 && BinaryPrimitives.ReadUInt32LittleEndian(d) == 0xFEEDFACF)
            return "Mach-O " + (BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(4)) switch { 0x01000007 => "x86-64", 0x0100000C => "arm64", var c => "cpu " + c });
        return "not a native binary";
    }
}
