using System.Text;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// The UI's fonts, loaded from the assets folder through Raylib at each pixel size the UI asks for (text at its own
/// size is rasterised at that size; scaled text shares the sizes of <see cref="FontAtlasSize"/>). A font resource
/// "Fonts/DejaVuSans" is "Assets/Fonts/DejaVuSans.ttf"; none means the default font.
/// </summary>
internal sealed unsafe class RaylibFonts : IDisposable
{
    public const string DefaultFont = "Fonts/DejaVuSans";

    // Latin-1 and the punctuation French texts use
    private static readonly int[] _codepoints = BuildCodepoints();

    private readonly string _assetsFolder;
    private readonly Dictionary<(string font, int size), Font> _fonts = new();
    private readonly Dictionary<string, string?> _paths = new(StringComparer.Ordinal);
    private byte[] _utf8 = new byte[256];

    public RaylibFonts(string assetsFolder) => _assetsFolder = assetsFolder;

    public Font Get(string? font, int pixelSize)
    {
        string name = font ?? DefaultFont;
        if (_fonts.TryGetValue((name, pixelSize), out var loaded)) return loaded;
        string? path = PathOf(name);
        Font made;
        if (path == null)
        {
            made = Raylib_cs.Raylib.GetFontDefault();
        }
        else
        {
            fixed (int* codepoints = _codepoints)
            {
                byte[] file = Encoding.UTF8.GetBytes(path + "\0");
                fixed (byte* p = file) made = Raylib_cs.Raylib.LoadFontEx((sbyte*)p, pixelSize, codepoints, _codepoints.Length);
            }
            Raylib_cs.Raylib.SetTextureFilter(made.Texture, TextureFilter.Bilinear);
        }
        _fonts[(name, pixelSize)] = made;
        return made;
    }

    private string? PathOf(string name)
    {
        if (_paths.TryGetValue(name, out string? path)) return path;
        string candidate = Path.GetFullPath(Path.Combine(_assetsFolder, name.Replace('/', Path.DirectorySeparatorChar) + ".ttf"));
        string root = Path.GetFullPath(_assetsFolder) + Path.DirectorySeparatorChar;
        path = candidate.StartsWith(root, StringComparison.Ordinal) && File.Exists(candidate) ? candidate : null;
        _paths[name] = path;
        return path;
    }

    /// <summary>The text as null-terminated UTF-8 in a buffer kept between calls (valid until the next call).</summary>
    public byte[] Utf8(ReadOnlySpan<char> text)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < needed) _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[n] = 0;
        return _utf8;
    }

    public float Measure(ReadOnlySpan<char> text, string? font, float size)
    {
        if (text.IsEmpty) return 0;
        var f = Get(font, FontAtlasSize.Exact(size));
        byte[] bytes = Utf8(text);
        fixed (byte* p = bytes) return Raylib_cs.Raylib.MeasureTextEx(f, (sbyte*)p, size, 0).X;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x152, 0x153, 0x178, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2026, 0x20AC, 0x2302]);
        return [.. list];
    }

    public void Dispose()
    {
        var defaultId = Raylib_cs.Raylib.GetFontDefault().Texture.Id;
        foreach (var font in _fonts.Values)
            if (font.Texture.Id != defaultId) Raylib_cs.Raylib.UnloadFont(font);
        _fonts.Clear();
    }
}
