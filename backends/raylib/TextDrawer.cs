/*
 * Loads one font at construction and measures or draws strings with it until Dispose. Each public
 * text method encodes its text through Encode into one shared byte buffer, pins it and hands
 * Raylib the pointer, so encoded bytes hold only until the next Encode call. Raylib's window must
 * be open before the constructor runs, since loading a font creates a texture.
 */
using System.Numerics;
using System.Text;
using Engine.Application;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Writes text with the first font found in "Assets/Fonts" (else Raylib's own), without allocating per call.</summary>
internal sealed unsafe class TextDrawer : IDisposable
{
    private const int AtlasSize = 64;
    private readonly Font _font;
    /// <summary>
    /// Decides letter spacing, texture filter and whether Dispose unloads the font; Raylib's
    /// default font belongs to Raylib.
    /// </summary>
    private readonly bool _ownsFont;
    private byte[] _utf8 = new byte[256];

    public TextDrawer(ContentRoot content)
    {
        var folder = Path.Combine(content.directory, "Fonts");
        string? file = Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, "*.ttf").Order(StringComparer.Ordinal).FirstOrDefault()
            : null;
        if (file is not null)
        {
            _font = RL.LoadFontEx(file, AtlasSize, null, 0);
            // A texture id of zero counts as a failed load and falls through to Raylib's font.
            _ownsFont = _font.Texture.Id != 0;
        }
        if (!_ownsFont) _font = RL.GetFontDefault();
        else RL.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
    }

    private float Spacing(float size) => _ownsFont ? 0f : size / 10f;

    public Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        fixed (byte* p = Encode(text)) return RL.MeasureTextEx(_font, (sbyte*)p, size, Spacing(size));
    }

    public void Draw(ReadOnlySpan<char> text, Vector2 position, float size, Raylib_cs.Color color)
    {
        fixed (byte* p = Encode(text)) RL.DrawTextEx(_font, (sbyte*)p, position, size, Spacing(size), color);
    }

    /// <summary>Centred on a point.</summary>
    public void DrawCentered(ReadOnlySpan<char> text, Vector2 centre, float size, Raylib_cs.Color color)
    {
        fixed (byte* p = Encode(text))
        {
            var extent = RL.MeasureTextEx(_font, (sbyte*)p, size, Spacing(size));
            RL.DrawTextEx(_font, (sbyte*)p, centre - extent * 0.5f, size, Spacing(size), color);
        }
    }

    private byte[] Encode(ReadOnlySpan<char> text)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        // The worst-case size avoids a counting pass: 100 characters need up to 303 bytes plus the
        // terminator, so 256 grows to 512.
        if (_utf8.Length < needed) _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[n] = 0;
        return _utf8;
    }

    public void Dispose()
    {
        if (_ownsFont) RL.UnloadFont(_font);
    }
}
