namespace Engine.Ui;

/// <summary>
/// Deterministic metrics for runs without a window: every character is half an em wide and lines are 1.25 em apart,
/// whatever the font.
/// </summary>
public sealed class HeadlessFontMetrics : IFontMetrics
{
    public static readonly HeadlessFontMetrics instance = new();

    public const float advance = 0.5f;
    public const float lineHeight = 1.25f;

    public float MeasureWidth(ReadOnlySpan<char> text, string? font, float fontSize) => text.Length * advance * fontSize;

    public float GetLineHeight(string? font, float fontSize) => lineHeight * fontSize;
}
