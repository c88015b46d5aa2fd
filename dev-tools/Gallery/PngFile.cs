/*
 * Read walks a file's chunks, joins the IDAT bodies into one zlib stream, inflates it and hands
 * the bytes to Unfilter, which rebuilds the rows as four-byte RGBA pixels. Write goes the other
 * way: it filters the rows, deflates them and emits three chunks through WriteChunk, which adds
 * each one's length and checksum. The only shared state is two static arrays, filled when the type
 * is initialized and only read afterwards, so calls do not depend on one another.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Tests.Scripts.Gallery;

/// <summary>
/// Reads and writes PNG files: 8-bit RGB and RGBA without interlacing, which is what the window's screenshots are,
/// and writes RGB. Enough for the gallery; anything else is refused with a message naming the file.
/// </summary>
public static class PngFile
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    private static readonly uint[] CrcTable = MakeCrcTable();

    public static Picture Read(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var data = File.ReadAllBytes(path);
        if (data.Length < Signature.Length || !data.AsSpan(0, Signature.Length).SequenceEqual(Signature)) throw new InvalidDataException(path + " is not a PNG file");
        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        // There is no end condition: the loop leaves at IEND or by an exception.
        for (int at = Signature.Length; ;)
        {
            // 12 bytes is the smallest chunk: length, type and checksum of 4 bytes each around an
            // empty body.
            if (at + 12 > data.Length) throw new InvalidDataException(path + " ends before its last chunk");
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(at));
            // 12L makes the sum a long, so a length near int.MaxValue cannot wrap to a negative
            // number and pass.
            if (length < 0 || at + 12L + length > data.Length) throw new InvalidDataException($"{path}: a chunk at byte {at} runs past the end of the file");
            string type = Encoding.ASCII.GetString(data, at + 4, 4);
            var body = data.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (body[8] != 8 || body[12] != 0) throw new InvalidDataException($"{path}: only 8-bit pictures without interlacing are read");
                channels = body[9] switch
                {
                    2 => 3,
                    6 => 4,
                    _ => throw new InvalidDataException($"{path}: colour type {body[9]} is not read (RGB or RGBA only)"),
                };
            }
            else if (type == "IDAT") compressed.Write(body);
            else if (type == "IEND") break;
            at += 12 + length;
        }
        // channels is set only by an IHDR chunk, so 0 here means that none came before IEND.
        if (channels == 0 || width <= 0 || height <= 0) throw new InvalidDataException(path + " has no image header");
        // Writing left the position at the end; without the rewind the inflater would find no
        // data.
        compressed.Position = 0;
        using var inflate = new ZLibStream(compressed, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        inflate.CopyTo(raw);
        // GetBuffer returns the whole backing array, which can be longer than what was written,
        // hence the cut to Length.
        return Unfilter(path, raw.GetBuffer().AsSpan(0, (int)raw.Length), width, height, channels);
    }

    /// <summary>Writes the picture as an RGB PNG (its alpha left out), each row filtered by its left neighbour.</summary>
    public static void Write(string path, Picture picture)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(picture);
        int stride = picture.width * 3;
        // Each row takes one extra byte in front for its filter number: a width of 2 gives a
        // stride of 6 and rows of 7 bytes.
        var rows = new byte[(stride + 1) * picture.height];
        for (int y = 0; y < picture.height; y++)
        {
            int row = y * (stride + 1);
            rows[row] = 1;
            for (int x = 0; x < picture.width; x++)
            {
                int s = (y * picture.width + x) * 4;
                for (int c = 0; c < 3; c++)
                {
                    byte left = x > 0 ? picture.rgba[s - 4 + c] : (byte)0;
                    // The cast wraps modulo 256, and Unfilter's cast undoes it: 5 after a left
                    // value of 10 is stored as 251, and 251 + 10 = 261 gives 5 again.
                    rows[row + 1 + x * 3 + c] = (byte)(picture.rgba[s + c] - left);
                }
            }
        }
        using var compressed = new MemoryStream();
        // Disposed before the stream's length is read, because closing writes the last block and
        // the zlib trailer; leaveOpen keeps the memory stream usable after that.
        using (var deflate = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true)) deflate.Write(rows);

        // The three bytes not set below stay 0: compression method, filter method and no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, picture.width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), picture.height);
        header[8] = 8;
        header[9] = 2;
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var file = File.Create(path);
        file.Write(Signature);
        WriteChunk(file, "IHDR", header);
        WriteChunk(file, "IDAT", compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        WriteChunk(file, "IEND", []);
    }

    /// <summary>
    /// Undoes the row filters from top to bottom, since a row may build on the finished bytes of
    /// the one above. Three-channel pixels get alpha 255.
    /// </summary>
    private static Picture Unfilter(string path, ReadOnlySpan<byte> raw, int width, int height, int channels)
    {
        int stride = width * channels;
        if (raw.Length < (long)(stride + 1) * height) throw new InvalidDataException($"{path}: the pixels end before the last row");
        var rgba = new byte[width * height * 4];
        // All zeros, which is what the first row must see as the row above it. The two arrays swap
        // after each row, and every byte of current is overwritten before it is read.
        var previous = new byte[stride];
        var current = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int row = y * (stride + 1);
            byte filter = raw[row];
            for (int i = 0; i < stride; i++)
            {
                // a, b and c are the same channel's bytes to the left, above and above left,
                // already unfiltered; those outside the picture count as 0.
                int a = i >= channels ? current[i - channels] : 0;
                int b = previous[i];
                int c = i >= channels ? previous[i - channels] : 0;
                int x = raw[row + 1 + i];
                current[i] = (byte)(filter switch
                {
                    0 => x,
                    1 => x + a,
                    2 => x + b,
                    3 => x + ((a + b) >> 1),
                    4 => x + Paeth(a, b, c),
                    _ => throw new InvalidDataException($"{path}: row {y} has the unknown filter {filter}"),
                });
            }
            for (int px = 0; px < width; px++)
            {
                int o = (y * width + px) * 4, s = px * channels;
                rgba[o] = current[s];
                rgba[o + 1] = current[s + 1];
                rgba[o + 2] = current[s + 2];
                rgba[o + 3] = channels == 4 ? current[s + 3] : (byte)255;
            }
            (previous, current) = (current, previous);
        }
        return new Picture(width, height, rgba);
    }

    /// <summary>
    /// Returns whichever neighbour is nearest to a + b - c. With a = 10, b = 20, c = 12 the
    /// estimate is 18, the distances are 8, 2 and 6, and b wins. Ties go to a, then b; another
    /// order would decode wrong pixels.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void WriteChunk(Stream file, string type, ReadOnlySpan<byte> body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        file.Write(word);
        Span<byte> name = stackalloc byte[4];
        Encoding.ASCII.GetBytes(type, name);
        file.Write(name);
        file.Write(body);
        // The checksum covers type and body but not the length; feeding the first result into the
        // second call equals one pass over both.
        uint crc = Crc(Crc(0xFFFFFFFFu, name), body) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        file.Write(word);
    }

    /// <summary>
    /// Continues a running checksum; the caller supplies the initial value and the final inversion.
    /// </summary>
    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>
    /// Entry n is the effect of shifting byte n through eight steps, so Crc needs one lookup per
    /// byte.
    /// </summary>
    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
