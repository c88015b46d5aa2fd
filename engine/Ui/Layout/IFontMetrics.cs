namespace Engine.Ui;

/// <summary>Text measurement for layout; the window backend answers from the real font files.</summary>
public interface IFontMetrics
{
    /// <summary>Advance width of a run of text on one line, in the same units as <paramref name="fontSize"/>.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, string? font, float fontSize);

    /// <summary>Distance between two baselines.</summary>
    float GetLineHeight(string? font, float fontSize);
}
