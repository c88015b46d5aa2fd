namespace Engine.Localization;

/// <summary>The language the system asks programs to speak, from the locale variables of the environment.</summary>
public static class SystemLanguage
{
    /// <summary>The variables that name the language of messages, strongest first.</summary>
    public static readonly string[] Variables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    /// <summary>
    /// The locale of the first of <see cref="Variables"/> that is set and not empty, without its encoding and modifier
    /// ("fr_FR.UTF-8" gives "fr_FR"); none for the portable "C" and "POSIX" locales or when none is set.
    /// </summary>
    public static string? FromEnvironment(Func<string, string?> variable)
    {
        ArgumentNullException.ThrowIfNull(variable);
        foreach (var name in Variables)
        {
            var value = variable(name);
            if (string.IsNullOrWhiteSpace(value)) continue;
            return Locale(value);
        }
        return null;
    }

    /// <summary>The locale of the process's own environment.</summary>
    public static string? Current() => FromEnvironment(Environment.GetEnvironmentVariable);

    private static string? Locale(string value)
    {
        var locale = value.Trim();
        int cut = locale.IndexOfAny(['.', '@']);
        if (cut >= 0) locale = locale[..cut];
        return locale.Length == 0 || locale is "C" or "POSIX" ? null : locale;
    }

    /// <summary>The table codes a locale may go by, the most precise first: "fr_FR" gives "fr-FR", then "fr".</summary>
    public static IEnumerable<string> Candidates(string locale)
    {
        ArgumentNullException.ThrowIfNull(locale);
        var code = locale.Replace('_', '-');
        yield return code;
        int dash = code.IndexOf('-');
        if (dash > 0) yield return code[..dash];
    }
}
