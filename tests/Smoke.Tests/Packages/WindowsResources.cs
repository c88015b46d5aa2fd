/*
 * Reads an executable's resources straight from its bytes, with no call to Windows. Read locates
 * the resource table, First and Entry walk its directories down to a data entry, and ReadBlock
 * gathers the strings of the version block by recursion. Offsets within the directories count from
 * the table's start, while a data entry holds an address in the loaded image, which Read turns
 * into a file offset.
 */
using System.Buffers.Binary;
using System.Reflection.PortableExecutable;
using System.Text;

namespace Smoke.Tests.Packages;

/// <summary>What Windows shows of an executable: its subsystem, its icon and the strings of its version resource.</summary>
public sealed class WindowsResources
{
    private const int VersionType = 16, GroupIconType = 14;

    private WindowsResources(Subsystem subsystem, IReadOnlyDictionary<string, string> version, bool hasIcon)
    {
        this.subsystem = subsystem;
        this.version = version;
        this.hasIcon = hasIcon;
    }

    public Subsystem subsystem { get; }

    /// <summary>"ProductName", "ProductVersion", "FileVersion", "CompanyName"...</summary>
    public IReadOnlyDictionary<string, string> version { get; }

    public bool hasIcon { get; }

    public static WindowsResources Read(byte[] exe)
    {
        using var pe = new PEReader(new MemoryStream(exe));
        var header = pe.PEHeaders.PEHeader ?? throw new InvalidDataException("no optional header");
        var table = header.ResourceTableDirectory;
        // An executable without resources is a valid answer: no strings and no icon.
        if (!pe.PEHeaders.TryGetDirectoryOffset(table, out int start)) return new(header.Subsystem, new Dictionary<string, string>(), false);
        var rsrc = exe.AsSpan(start, table.Size);
        // The distance between loaded address and file offset. With the table at address 0x5000
        // and offset 0x3000 it is 0x2000, so data at 0x5100 lies at 0x3100 in the file.
        int sectionDelta = table.RelativeVirtualAddress - start;
        var strings = new Dictionary<string, string>(StringComparer.Ordinal);
        if (First(rsrc, VersionType) is { } data)
        {
            int rva = BinaryPrimitives.ReadInt32LittleEndian(rsrc[data..]);
            int size = BinaryPrimitives.ReadInt32LittleEndian(rsrc[(data + 4)..]);
            ReadBlock(exe.AsSpan(rva - sectionDelta, size), strings);
        }
        return new(header.Subsystem, strings, First(rsrc, GroupIconType) is not null);
    }

    /// <summary>The data entry of the first resource of a type: type, then name, then language directories.</summary>
    private static int? First(ReadOnlySpan<byte> rsrc, int type)
    {
        // The type is matched by id; the two steps after it, name and language, take the first
        // entry. A null at any step ends the walk.
        int? dir = Entry(rsrc, 0, type);
        for (int level = 0; level < 2 && dir is { } d; level++) dir = Entry(rsrc, d, null);
        return dir;
    }

    /// <summary>The offset an entry of a resource directory leads to (the entry with that id, or the first one).</summary>
    private static int? Entry(ReadOnlySpan<byte> rsrc, int directory, int? id)
    {
        // The 16-byte directory header ends with two counts: named entries, which come first, then
        // entries with ids.
        int named = BinaryPrimitives.ReadUInt16LittleEndian(rsrc[(directory + 12)..]);
        int ids = BinaryPrimitives.ReadUInt16LittleEndian(rsrc[(directory + 14)..]);
        for (int i = 0; i < named + ids; i++)
        {
            int at = directory + 16 + i * 8;
            uint name = BinaryPrimitives.ReadUInt32LittleEndian(rsrc[at..]);
            // A named entry's first field is no id, so it is passed over when an id is wanted.
            if (id is { } wanted && (i < named || name != wanted)) continue;
            // The top bit only marks a subdirectory and is cleared: 0x80000018 leads to offset
            // 0x18.
            return (int)(BinaryPrimitives.ReadUInt32LittleEndian(rsrc[(at + 4)..]) & 0x7FFFFFFF);
        }
        return null;
    }

    /// <summary>A version block: length, value length, type (1 for text), key, value, then child blocks; text values kept by key.</summary>
    private static void ReadBlock(ReadOnlySpan<byte> block, Dictionary<string, string> strings)
    {
        // The stated length is capped at the bytes there are.
        int length = Math.Min(BinaryPrimitives.ReadUInt16LittleEndian(block), block.Length);
        int valueLength = BinaryPrimitives.ReadUInt16LittleEndian(block[2..]);
        bool text = BinaryPrimitives.ReadUInt16LittleEndian(block[4..]) == 1;
        int keyEnd = 6;
        while (keyEnd + 1 < length && (block[keyEnd] | block[keyEnd + 1]) != 0) keyEnd += 2;
        string key = Encoding.Unicode.GetString(block[6..keyEnd]);
        // The value starts at a multiple of four after the key's two zero bytes: "FileVersion"
        // ends at 28, so its value is at 32.
        int value = Align(keyEnd + 2);
        // Text lengths count two-byte characters, other lengths count bytes.
        int valueBytes = text ? valueLength * 2 : valueLength;
        if (text && valueLength > 0 && value + valueBytes <= length)
            strings[key] = Encoding.Unicode.GetString(block.Slice(value, valueBytes)).TrimEnd('\0');
        for (int child = Align(value + valueBytes); child + 6 < length;)
        {
            int childLength = BinaryPrimitives.ReadUInt16LittleEndian(block[child..]);
            // A zero length would never move the loop on.
            if (childLength == 0) break;
            ReadBlock(block[child..length], strings);
            child = Align(child + childLength);
        }
    }

    /// <summary>
    /// Rounds up to a multiple of four: 30 gives 32, and 32 stays.
    /// </summary>
    private static int Align(int offset) => (offset + 3) & ~3;
}
