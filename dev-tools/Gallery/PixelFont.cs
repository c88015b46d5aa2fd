namespace Tests.Scripts.Gallery;

/// <summary>
/// A 5 × 7 pixel font for the contact sheet's captions: letters, digits and a little punctuation, drawn at a whole
/// scale. A character it lacks is drawn as a question mark.
/// </summary>
public static class PixelFont
{
    public const int GlyphWidth = 5;
    public const int GlyphHeight = 7;

    /// <summary>Columns from one character's left edge to the next one's, at scale 1.</summary>
    public const int Advance = GlyphWidth + 1;

    // Each glyph is seven rows of five bits, the leftmost pixel in the highest bit.
    private static readonly Dictionary<char, byte[]> Glyphs = Build(new Dictionary<char, string>
    {
        ['0'] = "0E 11 13 15 19 11 0E", ['1'] = "04 0C 04 04 04 04 0E", ['2'] = "0E 11 01 02 04 08 1F",
        ['3'] = "1F 02 04 02 01 11 0E", ['4'] = "02 06 0A 12 1F 02 02", ['5'] = "1F 10 1E 01 01 11 0E",
        ['6'] = "06 08 10 1E 11 11 0E", ['7'] = "1F 01 02 04 08 08 08", ['8'] = "0E 11 11 0E 11 11 0E",
        ['9'] = "0E 11 11 0F 01 02 0C",
        ['A'] = "0E 11 11 1F 11 11 11", ['B'] = "1E 11 11 1E 11 11 1E", ['C'] = "0E 11 10 10 10 11 0E",
        ['D'] = "1C 12 11 11 11 12 1C", ['E'] = "1F 10 10 1E 10 10 1F", ['F'] = "1F 10 10 1E 10 10 10",
        ['G'] = "0E 11 10 17 11 11 0F", ['H'] = "11 11 11 1F 11 11 11", ['I'] = "0E 04 04 04 04 04 0E",
        ['J'] = "07 02 02 02 02 12 0C", ['K'] = "11 12 14 18 14 12 11", ['L'] = "10 10 10 10 10 10 1F",
        ['M'] = "11 1B 15 15 11 11 11", ['N'] = "11 11 19 15 13 11 11", ['O'] = "0E 11 11 11 11 11 0E",
        ['P'] = "1E 11 11 1E 10 10 10", ['Q'] = "0E 11 11 11 15 12 0D", ['R'] = "1E 11 11 1E 14 12 11",
        ['S'] = "0F 10 10 0E 01 01 1E", ['T'] = "1F 04 04 04 04 04 04", ['U'] = "11 11 11 11 11 11 0E",
        ['V'] = "11 11 11 11 11 0A 04", ['W'] = "11 11 11 15 15 15 0A", ['X'] = "11 11 0A 04 0A 11 11",
        ['Y'] = "11 11 11 0A 04 04 04", ['Z'] = "1F 01 02 04 08 10 1F",
        ['a'] = "00 00 0E 01 0F 11 0F", ['b'] = "10 10 16 19 11 11 1E", ['c'] = "00 00 0E 10 10 11 0E",
        ['d'] = "01 01 0D 13 11 11 0F", ['e'] = "00 00 0E 11 1F 10 0E", ['f'] = "06 09 08 1C 08 08 08",
        ['g'] = "00 0F 11 11 0F 01 0E", ['h'] = "10 10 16 19 11 11 11", ['i'] = "04 00 0C 04 04 04 0E",
        ['j'] = "02 00 06 02 02 12 0C", ['k'] = "10 10 12 14 18 14 12", ['l'] = "0C 04 04 04 04 04 0E",
        ['m'] = "00 00 1A 15 15 11 11", ['n'] = "00 00 16 19 11 11 11", ['o'] = "00 00 0E 11 11 11 0E",
        ['p'] = "00 00 1E 11 1E 10 10", ['q'] = "00 00 0D 13 0F 01 01", ['r'] = "00 00 16 19 10 10 10",
        ['s'] = "00 00 0E 10 0E 01 1E", ['t'] = "08 08 1C 08 08 09 06", ['u'] = "00 00 11 11 11 13 0D",
        ['v'] = "00 00 11 11 11 0A 04", ['w'] = "00 00 11 11 15 15 0A", ['x'] = "00 00 11 0A 04 0A 11",
        ['y'] = "00 00 11 11 0F 01 0E", ['z'] = "00 00 1F 02 04 08 1F",
        [' '] = "00 00 00 00 00 00 00", ['-'] = "00 00 00 1F 00 00 00", ['_'] = "00 00 00 00 00 00 1F",
        ['.'] = "00 00 00 00 00 0C 0C", [':'] = "00 0C 0C 00 0C 0C 00", ['('] = "02 04 08 08 08 04 02",
        [')'] = "08 04 02 02 02 04 08", ['/'] = "01 01 02 04 08 10 10", ['?'] = "0E 11 01 02 04 00 04",
    });

    /// <summary>The width in pixels of a text drawn at that scale.</summary>
    public static int Measure(string text, int scale)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.Length == 0 ? 0 : (text.Length * Advance - 1) * scale;
    }

    public static bool Has(char c) => Glyphs.ContainsKey(c);

    /// <summary>Draws the text with its top left corner at (x, y); what falls outside the picture is left out.</summary>
    public static void Draw(Picture picture, string text, int x, int y, int scale, (byte r, byte g, byte b) colour)
    {
        ArgumentNullException.ThrowIfNull(picture);
        ArgumentNullException.ThrowIfNull(text);
        if (scale < 1) throw new ArgumentOutOfRangeException(nameof(scale), scale, "a text is drawn at scale 1 or more");
        foreach (char c in text)
        {
            var rows = Glyphs.TryGetValue(c, out var glyph) ? glyph : Glyphs['?'];
            for (int row = 0; row < GlyphHeight; row++)
                for (int column = 0; column < GlyphWidth; column++)
                    if ((rows[row] & (0x10 >> column)) != 0) picture.Fill(x + column * scale, y + row * scale, scale, scale, colour);
            x += Advance * scale;
        }
    }

    private static Dictionary<char, byte[]> Build(Dictionary<char, string> hex)
    {
        var glyphs = new Dictionary<char, byte[]>(hex.Count);
        foreach (var (c, rows) in hex)
            glyphs[c] = rows.Split(' ').Select(r => Convert.ToByte(r, 16)).ToArray();
        return glyphs;
    }
}
