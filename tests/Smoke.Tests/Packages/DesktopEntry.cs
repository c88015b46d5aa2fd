using System.Text;

namespace Smoke.Tests.Packages;

/// <summary>Reads a desktop entry as a Linux desktop reads it: keys of the main group, and the Exec line's arguments.</summary>
public static class DesktopEntry
{
    public static Dictionary<string, string> Parse(string text)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        bool main = false;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            if (line.StartsWith('[')) { main = line == "[Desktop Entry]"; continue; }
            int eq = line.IndexOf('=', StringComparison.Ordinal);
            if (!main || eq <= 0 || line.StartsWith('#')) continue;
            values[line[..eq].Trim()] = Unescape(line[(eq + 1)..].Trim());
        }
        return values;
    }

    /// <summary>String values: \s \n \t \r and \\.</summary>
    private static string Unescape(string value)
    {
        var b = new StringBuilder();
        for (int i = 0; i < value.Length; i++)
        {
            if (value[i] != '\\' || i + 1 == value.Length) { b.Append(value[i]); continue; }
            char c = value[++i];
            b.Append(c switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', _ => c });
        }
        return b.ToString();
    }

    /// <summary>The Exec value split into arguments: spaces separate them, double quotes group them, and inside quotes a backslash escapes " ` $ and \.</summary>
    public static string[] Arguments(string exec)
    {
        var args = new List<string>();
        var current = new StringBuilder();
        bool quoted = false, any = false;
        for (int i = 0; i < exec.Length; i++)
        {
            char c = exec[i];
            if (quoted && c == '\\' && i + 1 < exec.Length && exec[i + 1] is '"' or '`' or '$' or '\\') { current.Append(exec[++i]); continue; }
            if (c == '"') { quoted = !quoted; any = true; continue; }
            if (c == ' ' && !quoted)
            {
                if (any || current.Length > 0) args.Add(current.ToString());
                current.Clear();
                any = false;
                continue;
            }
            current.Append(c);
        }
        if (quoted) throw new FormatException("unclosed quote in Exec: " + exec);
        if (any || current.Length > 0) args.Add(current.ToString());
        return [.. args];
    }
}
