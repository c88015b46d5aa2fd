/*
 * Decodes an XWD screen dump held in memory and answers the colour of single pixels. Read checks
 * the header, works out where the pixel rows begin and passes the file's bytes to the private
 * constructor. At then finds the four bytes of a pixel, joins them in the image's own byte order
 * and cuts each channel out by its mask. The bytes are those of one moment, so a later state of
 * the screen needs another Read.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace Smoke.Tests.Input;

/// <summary>
/// A screen read from the X server's own framebuffer file (the XWD image Xvfb keeps with <c>-fbdir</c>): what is on
/// the display at that moment, the game's window and the pointer included.
/// </summary>
public sealed class XwdPicture
{
    private const int HeaderFields = 25;
    private const int ZPixmap = 2;
    private const int ColorEntrySize = 12;

    private readonly byte[] _file;
    private readonly int _pixels;
    private readonly int _bytesPerLine;
    private readonly bool _littleEndian;
    /// <summary>
    /// The shift is the number of zero bits below the mask: a mask of 0xFF0000 has 16, so the value
    /// 0x123456 gives 0x120000 &gt;&gt; 16 = 0x12.
    /// </summary>
    private readonly (uint mask, int shift) _red, _green, _blue;

    private XwdPicture(byte[] file, int width, int height, int pixels, int bytesPerLine, bool littleEndian, uint red, uint green, uint blue)
    {
        _file = file;
        this.width = width;
        this.height = height;
        _pixels = pixels;
        _bytesPerLine = bytesPerLine;
        _littleEndian = littleEndian;
        _red = (red, BitOperations.TrailingZeroCount(red));
        _green = (green, BitOperations.TrailingZeroCount(green));
        _blue = (blue, BitOperations.TrailingZeroCount(blue));
    }

    public int width { get; }

    public int height { get; }

    public (byte r, byte g, byte b) At(int x, int y)
    {
        // As uint a negative coordinate becomes a huge one, so one comparison refuses both ends of
        // the range.
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) lies outside the {width}x{height} screen");
        // Rows lie _bytesPerLine apart, which may be more than width * 4 when the server pads
        // them.
        var bytes = _file.AsSpan(_pixels + y * _bytesPerLine + x * 4, 4);
        uint v = _littleEndian ? BinaryPrimitives.ReadUInt32LittleEndian(bytes) : BinaryPrimitives.ReadUInt32BigEndian(bytes);
        return (Channel(v, _red), Channel(v, _green), Channel(v, _blue));
    }

    private static byte Channel(uint value, (uint mask, int shift) channel) => (byte)((value & channel.mask) >> channel.shift);

    /// <summary>Reads the file as it is now (the server keeps drawing into it).</summary>
    public static XwdPicture Read(string path)
    {
        byte[] file = File.ReadAllBytes(path);
        if (file.Length < HeaderFields * 4) throw new InvalidDataException(path + " is too short for an XWD image");
        // the header is big-endian whatever the machine
        uint Field(int i) => BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(i * 4));
        uint headerSize = Field(0), version = Field(1), format = Field(2);
        int width = (int)Field(4), height = (int)Field(5);
        bool littleEndian = Field(7) == 0;
        uint bitsPerPixel = Field(11), bytesPerLine = Field(12);
        uint colors = Field(19);
        if (version != 7 || format != ZPixmap || bitsPerPixel != 32)
            throw new InvalidDataException($"{path}: only 32-bit ZPixmap XWD images (version 7) are read here, not version {version}, format {format}, {bitsPerPixel} bits");
        // The colour table lies between header and pixels: a header of 160 bytes and 256 entries
        // put the first pixel at 160 + 256 * 12 = 3232. The sum is a long so that it cannot wrap
        // before the length check.
        long pixels = headerSize + colors * (long)ColorEntrySize;
        if (pixels + (long)bytesPerLine * height > file.Length) throw new InvalidDataException(path + " is shorter than its image");
        return new XwdPicture(file, width, height, (int)pixels, (int)bytesPerLine, littleEndian, Field(14), Field(15), Field(16));
    }
}
