/*
 * Turns an element's text into line ranges and an overall size. Measure splits the text at
 * newlines and hands each paragraph to BreakParagraph, which wraps at spaces, returns its line
 * count and raises the shared widest value. The size is cached on the element with the font, font
 * size and width it was measured for. The line ranges, which DrawListBuilder reads, are stored
 * only when keepLines is set.
 */
namespace Engine.Ui;

/// <summary>Breaks a text element's text into lines (at newlines, and at spaces when white-space is normal) and measures it.</summary>
internal static class TextLayout
{
    /// <summary>Content size of the text for a content width (NaN: unbounded); fills the element's lines when asked.</summary>
    public static (float width, float height) Measure(TextElement element, float maxWidth, IFontMetrics metrics, bool keepLines)
    {
        var style = element._current;
        string? font = style.font;
        float size = style.fontSize;
        bool wrap = style.whiteSpace == WhiteSpace.Normal && !float.IsNaN(maxWidth);
        // A keepLines call bypasses the cache, which holds the size but not the lines. The text is
        // not compared, so changing it must clear _measureValid.
        if (!keepLines && element._measureValid && element._measuredFont == font && element._measuredFontSize == size
            && (SameWidth(element._measuredForWidth, maxWidth) || !wrap && float.IsNaN(element._measuredForWidth)))
            return (element._measuredWidth, element._measuredHeight);

        if (keepLines) element._lines.Clear();
        string text = element.text;
        float lineHeight = metrics.GetLineHeight(font, size);
        float widest = 0;
        int lineCount = 0;
        int start = 0;
        // Empty text still runs once and counts one empty line; a text ending in a newline counts
        // an empty last line.
        while (true)
        {
            int newline = text.IndexOf('\n', start);
            int end = newline < 0 ? text.Length : newline;
            lineCount += BreakParagraph(element, text, start, end, wrap ? maxWidth : float.PositiveInfinity, font, size, metrics, keepLines, ref widest);
            if (newline < 0) break;
            start = newline + 1;
        }
        float height = MathF.Max(1, lineCount) * lineHeight;
        element._measureValid = true;
        element._measuredFont = font;
        element._measuredFontSize = size;
        // NaN marks an unwrapped result, which later unwrapped calls can reuse at whatever width.
        element._measuredForWidth = wrap ? maxWidth : float.NaN;
        element._measuredWidth = widest;
        element._measuredHeight = height;
        return (widest, height);
    }

    private static bool SameWidth(float a, float b) => a == b || (float.IsNaN(a) && float.IsNaN(b));

    /// <summary>
    /// With characters 5 wide and maxWidth 27, "aa bb cc" (40) is too wide; "aa" (10) and "aa bb"
    /// (25) fit, so the first line ends at 5 and "cc" becomes the second.
    /// </summary>
    private static int BreakParagraph(TextElement element, string text, int start, int end, float maxWidth, string? font, float size,
        IFontMetrics metrics, bool keepLines, ref float widest)
    {
        int lines = 0;
        int lineStart = start;
        while (true)
        {
            int lineEnd = end;
            float width = metrics.MeasureWidth(text.AsSpan(lineStart, end - lineStart), font, size);
            if (width > maxWidth)
            {
                // take as many words as fit; a single word wider than the box stays whole
                int fit = -1;
                // Starting one past lineStart keeps the break beyond it, so the outer loop
                // advances.
                for (int i = lineStart + 1; i < end; i++)
                {
                    if (text[i] != ' ') continue;
                    if (metrics.MeasureWidth(text.AsSpan(lineStart, i - lineStart), font, size) > maxWidth) break;
                    fit = i;
                }
                if (fit < 0)
                {
                    fit = text.IndexOf(' ', lineStart + 1, end - lineStart - 1);
                    if (fit < 0) fit = end;
                }
                lineEnd = fit;
                width = metrics.MeasureWidth(text.AsSpan(lineStart, lineEnd - lineStart), font, size);
            }
            if (keepLines) element._lines.Add(new TextLine(lineStart, lineEnd - lineStart, width));
            widest = MathF.Max(widest, width);
            lines++;
            if (lineEnd >= end) return lines;
            // Spaces at a break belong to no line, and trailing ones do not start another.
            lineStart = lineEnd;
            while (lineStart < end && text[lineStart] == ' ') lineStart++;
            if (lineStart >= end) return lines;
        }
    }
}
