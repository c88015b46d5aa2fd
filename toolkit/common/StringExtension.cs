using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Kestrelworks.Common;

/// <summary>Text helpers; slugs turn free text (names, languages) into style classes and keys.</summary>
public static partial class StringExtension
{
    /// <summary>Which characters a slug keeps besides ASCII letters, digits, "-" and "_".</summary>
    public enum SlugPattern
    {
        Default = 0,
        DefaultReplaceSlash = 1,
        DefaultKeepDot = 2,
        DefaultReplaceSlashKeepDot = 3,
    }

    private const string DefaultExpression = "[^a-zA-Z0-9-_/]";
    private const string ReplaceSlashExpression = "[^a-zA-Z0-9-_]";
    private const string KeepDotExpression = "[^a-zA-Z0-9-_/.]";
    private const string ReplaceSlashKeepDotExpression = "[^a-zA-Z0-9-_.]";

    [GeneratedRegex(DefaultExpression)]
    private static partial Regex DefaultRegex();

    [GeneratedRegex(ReplaceSlashExpression)]
    private static partial Regex ReplaceSlashRegex();

    [GeneratedRegex(KeepDotExpression)]
    private static partial Regex KeepDotRegex();

    [GeneratedRegex(ReplaceSlashKeepDotExpression)]
    private static partial Regex ReplaceSlashKeepDotRegex();

    [GeneratedRegex("-+")]
    private static partial Regex HyphenRunRegex();

    /// <summary>
    /// Lower-cases (when asked, culture-independent), removes accents, replaces every character the pattern does not
    /// keep with "-" and collapses runs of "-". Nothing is trimmed.
    /// </summary>
    public static string ToSlug(this string value, bool toLower = false, SlugPattern pattern = SlugPattern.DefaultReplaceSlash)
    {
        ArgumentNullException.ThrowIfNull(value);
        var text = toLower ? value.ToLowerInvariant() : value;
        text = RemoveAccents(text);
        text = RegexOf(pattern).Replace(text, "-");
        return HyphenRunRegex().Replace(text, "-");
    }

    /// <summary>The expression of the characters a pattern replaces; an unknown value gives the default one.</summary>
    public static string GetSlugRegex(SlugPattern pattern) => pattern switch
    {
        SlugPattern.DefaultReplaceSlash => ReplaceSlashExpression,
        SlugPattern.DefaultKeepDot => KeepDotExpression,
        SlugPattern.DefaultReplaceSlashKeepDot => ReplaceSlashKeepDotExpression,
        _ => DefaultExpression,
    };

    /// <summary>
    /// Canonical decomposition, then every non-spacing mark dropped; the rest stays as decomposed. Letters without a
    /// decomposition (ß, æ) stay as they are.
    /// </summary>
    public static string RemoveAccents(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var sb = new StringBuilder(text.Length);
        foreach (var ch in text)
        {
            if (CharUnicodeInfo.GetUnicodeCategory(ch) == UnicodeCategory.NonSpacingMark) continue;
            if (UnaccentedDecomposition.TryGet(ch, out var unaccented)) sb.Append(unaccented);
            else sb.Append(ch);
        }
        return sb.ToString();
    }

    private static Regex RegexOf(SlugPattern pattern) => pattern switch
    {
        SlugPattern.DefaultReplaceSlash => ReplaceSlashRegex(),
        SlugPattern.DefaultKeepDot => KeepDotRegex(),
        SlugPattern.DefaultReplaceSlashKeepDot => ReplaceSlashKeepDotRegex(),
        _ => DefaultRegex(),
    };
}
