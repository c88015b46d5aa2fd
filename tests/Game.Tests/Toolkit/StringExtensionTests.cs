/*
 * Pins down how text becomes a slug and how accents are removed, mostly as rows of input and
 * expected output. The slug rows run the whole conversion, while separate tests look at the two
 * parts it can be understood from: the expression for each pattern and the accent removal.
 */
using Kestrelworks.Common;
using static Kestrelworks.Common.StringExtension;

namespace Game.Tests.Toolkit;

public class StringExtensionTests
{
    /// <summary>
    /// Accents go before the replacement, or "Crème" would gain a hyphen. In "Straße æ" the ß has
    /// no accent to lose and becomes a hyphen, and the space and æ form one run with one hyphen,
    /// giving "stra-e-". Hyphens at the ends are not trimmed.
    /// </summary>
    [Theory]
    [InlineData("Crème Brûlée!", true, SlugPattern.DefaultReplaceSlash, "creme-brulee-")]
    [InlineData("a/b.c", false, SlugPattern.Default, "a/b-c")]
    [InlineData("a/b.c", false, SlugPattern.DefaultReplaceSlash, "a-b-c")]
    [InlineData("a/b.c", false, SlugPattern.DefaultKeepDot, "a/b.c")]
    [InlineData("a/b.c", false, SlugPattern.DefaultReplaceSlashKeepDot, "a-b.c")]
    [InlineData("日本語", false, SlugPattern.DefaultReplaceSlash, "-")]
    [InlineData("Français", true, SlugPattern.DefaultReplaceSlash, "francais")]
    [InlineData("Keep_Case-AND digits 42", false, SlugPattern.DefaultReplaceSlash, "Keep_Case-AND-digits-42")]
    [InlineData("  spaced  out  ", false, SlugPattern.DefaultReplaceSlash, "-spaced-out-")]
    [InlineData("Straße æ", true, SlugPattern.DefaultReplaceSlash, "stra-e-")]
    [InlineData("x/y", false, (SlugPattern)42, "x/y")]
    public void Slugs_keep_what_the_pattern_allows_and_collapse_the_rest_into_single_hyphens(string text, bool toLower, SlugPattern pattern, string expected) =>
        Assert.Equal(expected, text.ToSlug(toLower, pattern));

    [Fact]
    public void The_default_slug_lower_cases_nothing_and_replaces_slashes() => Assert.Equal("Moon-Level", "Moon/Level".ToSlug());

    /// <summary>
    /// The expression is compared as text, so even an equivalent rewrite fails here. The cast value
    /// 7 gets the same expression as Default.
    /// </summary>
    [Theory]
    [InlineData(SlugPattern.Default, "[^a-zA-Z0-9-_/]")]
    [InlineData(SlugPattern.DefaultReplaceSlash, "[^a-zA-Z0-9-_]")]
    [InlineData(SlugPattern.DefaultKeepDot, "[^a-zA-Z0-9-_/.]")]
    [InlineData(SlugPattern.DefaultReplaceSlashKeepDot, "[^a-zA-Z0-9-_.]")]
    [InlineData((SlugPattern)7, "[^a-zA-Z0-9-_/]")]
    public void Each_pattern_has_its_expression(SlugPattern pattern, string expression) => Assert.Equal(expression, GetSlugRegex(pattern));

    /// <summary>
    /// The Korean syllable splits into three letters that are not accents, so they stay, and the
    /// result is not composed again.
    /// </summary>
    [Theory]
    [InlineData("École àéîõü ßæ", "Ecole aeiou ßæ")]
    [InlineData("Tiếng Việt", "Tieng Viet")]
    [InlineData("Čeština Łódź", "Cestina Łodz")]
    [InlineData("e\u0301", "e")]
    [InlineData("\uD55C", "\u1112\u1161\u11AB")]
    public void Accents_are_dropped_after_decomposition_and_letters_without_one_stay(string text, string expected) =>
        Assert.Equal(expected, RemoveAccents(text));

    [Fact]
    public void A_null_text_is_refused() => Assert.Throws<ArgumentNullException>(() => ((string)null!).ToSlug());
}
