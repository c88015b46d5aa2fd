namespace Engine.Ui;

/// <summary>
/// Deterministic metrics for runs without a window: every character is half an em wide and lines are 1.25 em apart,
/// whatever the font.
/// </summary>
public sealed class HeadlessFontMetrics : IFontMetrics
{
    public static readonly HeadlessFontMetrics Instance = new();

    public const float Advance = 0.5f;
    public const float LineHeight = 1.25f;

    public float MeasureWidth(ReadOnlySpan<char> text, string? font, float fontSize) => text.Length * Advance * fontSize;

    public float GetLineHeight(string? font, float fontSize) => LineHeight * fontSize;
}
