/*
 * Checks how a run picks its language. The first theory gives SystemLanguage a set of environment
 * variables and expects the locale taken from them. The second starts a runtime with an English
 * and a French table, a requested language and a system locale, then checks the chosen language, a
 * translated term and the warnings.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Localization;
using Engine.Tests.Support;

namespace Engine.Tests.Localization;

public class StartLanguageTests
{
    /// <summary>
    /// LC_ALL goes before LC_MESSAGES, and that before LANG; an empty value counts as unset.
    /// Encoding and modifier are cut off, so "de_DE.UTF-8@euro" becomes "de_DE". C and POSIX give
    /// no locale, and the search does not go on: POSIX in LC_ALL hides a French LANG.
    /// </summary>
    public static TheoryData<string?, string?, string?, string?> Environments() => new()
    {
        // LC_ALL, LC_MESSAGES, LANG, the locale found
        { null, null, "fr_FR.UTF-8", "fr_FR" },
        { "", null, "fr_FR.UTF-8", "fr_FR" },
        { null, "fr_CA", "en_US.UTF-8", "fr_CA" },
        { "de_DE.UTF-8@euro", "fr_CA", "en_US", "de_DE" },
        { "POSIX", null, "fr_FR.UTF-8", null },
        { null, null, "C.UTF-8", null },
        { null, null, "fr", "fr" },
        { null, null, null, null },
    };

    [Theory]
    [MemberData(nameof(Environments))]
    public void The_system_locale_is_the_first_locale_variable_set(string? all, string? messages, string? lang, string? expected)
    {
        var variables = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(expected, SystemLanguage.FromEnvironment(name => variables.GetValueOrDefault(name)));
    }

    /// <summary>
    /// Matching ignores case and falls back from region to language, so "FR" and "fr_BE" both find
    /// fr. An unknown request goes to English with a warning, even on a French system, while an
    /// unknown system locale does so silently.
    /// </summary>
    public static TheoryData<string?, string?, string, bool> Starts() => new()
    {
        // asked for, system locale, language of the run, a warning
        { null, "fr_FR", "fr", false },
        { null, "de_DE", "en", false },
        { null, null, "en", false },
        { "en", "fr_FR", "en", false },
        { "fr", null, "fr", false },
        { "FR", "en_US", "fr", false },
        { "fr_BE", null, "fr", false },
        { "xx", "fr_FR", "en", true },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void A_run_speaks_the_language_asked_for_else_the_systems_when_a_table_speaks_it_else_english(string? asked, string? system, string expected, bool warned)
    {
        using var content = new TempContent();
        content.Write("Localization/en.json", """{ "code": "en", "name": "English", "terms": { "Start": "Start" } }""")
            .Write("Localization/fr.json", """{ "code": "fr", "name": "Français", "terms": { "Start": "Jouer" } }""");
        // The locale is passed in as a function, so the result does not depend on the machine
        // running the test.
        using var rt = new EngineRuntime(new EngineOptions { contentDirectory = content.Assets, dataDirectory = content.DataDir, language = asked, systemLocale = () => system });

        Assert.Equal(expected, rt.localization.currentLanguage);
        // Translating a term shows that the table itself is in use, not only its code reported.
        Assert.Equal(expected == "fr" ? "Jouer" : "Start", rt.localization.Translate("Start"));
        var warnings = rt.log.entries.Where(e => e.level == LogLevel.Warning).Select(e => e.message).ToList();
        if (warned) Assert.Equal(["No localization table for the language " + asked + ": the game speaks en"], warnings);
        else Assert.Empty(warnings);
    }
}
