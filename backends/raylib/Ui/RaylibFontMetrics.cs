using Engine.Ui;

namespace Engine.Raylib;

/// <summary>Text measurement for the UI's layout from the real font files, as the window draws them.</summary>
internal sealed class RaylibFontMetrics : IFontMetrics
{
    /// <summary>Baselines are this many ems apart; the glyph box sits in the middle of the line.</summary>
    public const float LineSpacing = 1.2f;

    private readonly RaylibFonts _fonts;

    public RaylibFontMetrics(RaylibFonts fonts) => _fonts = fonts;

    public float MeasureWidth(ReadOnlySpan<char> text, string? font, float fontSize) => _fonts.Measure(text, font, fontSize);

    public float GetLineHeight(string? font, float fontSize) => fontSize * LineSpacing;
}
