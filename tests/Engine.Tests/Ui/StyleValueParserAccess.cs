/*
 * Gives the style tests a short route to StyleValueParser.TryParseColor.
 */
using Engine.Ui;

namespace Engine.Tests.Ui;

internal static class StyleValueParserAccess
{
    public static bool TryColor(string text, out Color color) => StyleValueParser.TryParseColor(text, out color);
}
