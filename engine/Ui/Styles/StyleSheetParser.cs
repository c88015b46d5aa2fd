/*
 * Reads style sheet text in one forward scan and returns its rules in source order. ParseRules
 * blanks the comments, then repeatedly cuts out a selector text and a body, gives the selectors to
 * Selector.Parse and the body to ParseDeclarations, which splits it at semicolons and passes each
 * piece to ParseOne. Nothing is kept between calls: position and line travel as ref parameters,
 * and warnings go into the caller's list. The line stays right only because the scan moves through
 * SkipWhite and Advance, which count newlines. Where builds the prefix of each warning and
 * TrySplit takes it apart again.
 */
using System.Globalization;

namespace Engine.Ui;

/// <summary>
/// Our small CSS-subset reader. It keeps "--name" custom properties and the line of every rule and declaration,
/// so a warning can point at the place in the file; a bad rule or value is skipped and parsing goes on.
/// </summary>
internal static class StyleSheetParser
{
    /// <summary>
    /// Empty or all-white text gives an empty array. Warnings are appended to the list, and those
    /// about comments come first, since blanking covers the whole text before the first rule is
    /// read.
    /// </summary>
    public static StyleRule[] ParseRules(string text, string path, List<string> warnings)
    {
        // Blanking keeps the length and the newlines, so line numbers still match the file, while
        // a brace or semicolon inside a comment can no longer be taken for structure.
        string source = BlankComments(text, path, warnings);
        var rules = new List<StyleRule>();
        int i = 0;
        int line = 1;
        while (true)
        {
            SkipWhite(source, ref i, ref line);
            if (i >= source.Length) break;
            int ruleLine = line;
            // An at-rule ends at its ';' or, if a '{' comes first, at the matching '}', so the
            // rules nested in it are dropped too.
            if (source[i] == '@')
            {
                int end = i;
                while (end < source.Length && source[end] != ';' && source[end] != '{') end++;
                warnings.Add(Where(path, ruleLine) + "unsupported at-rule '" + source[i..end].Trim() + "' skipped");
                if (end < source.Length && source[end] == '{') end = SkipBlock(source, end);
                // With neither ';' nor '{' left, end is already source.Length, hence the clamp.
                Advance(source, ref i, ref line, Math.Min(end + 1, source.Length));
                continue;
            }
            int open = source.IndexOf('{', i);
            int strayClose = source.IndexOf('}', i);
            // A '}' ahead of the next '{', or no '{' at all, means that no rule starts here. The
            // scan resumes after the stray brace, so "foo } .a { }" loses only "foo".
            if (open < 0 || (strayClose >= 0 && strayClose < open))
            {
                int stop = strayClose >= 0 ? strayClose + 1 : source.Length;
                warnings.Add(Where(path, ruleLine) + "expected '{' after '" + source[i..(stop - (strayClose >= 0 ? 1 : 0))].Trim() + "'");
                Advance(source, ref i, ref line, stop);
                continue;
            }
            string selectorText = source[i..open];
            Advance(source, ref i, ref line, open + 1);
            int blockLine = line;
            int close = source.IndexOf('}', i);
            bool unclosed = close < 0;
            // A rule that is not closed still applies; its body runs to the end of the text.
            if (unclosed)
            {
                warnings.Add(Where(path, ruleLine) + "rule '" + selectorText.Trim() + "' is not closed with '}'");
                close = source.Length;
            }
            string body = source[i..close];
            Advance(source, ref i, ref line, Math.Min(close + 1, source.Length));

            var selectors = new List<Selector>();
            bool selectorsValid = true;
            // One bad selector drops the whole comma group, including the good selectors before
            // it.
            foreach (string one in selectorText.Split(','))
            {
                var selector = Selector.Parse(one, out string? error);
                if (selector == null)
                {
                    warnings.Add(Where(path, ruleLine) + "bad selector '" + one.Trim() + "': " + error + "; rule skipped");
                    selectorsValid = false;
                    break;
                }
                selectors.Add(selector);
            }
            var declarations = new List<StyleDeclaration>();
            var custom = new List<CustomPropertyDeclaration>();
            // The body is parsed even after a bad selector, so that its own warnings are reported
            // in the same pass; the results are then discarded.
            ParseDeclarations(body, path, blockLine, warnings, declarations, custom);
            if (!selectorsValid) continue;
            var declarationArray = declarations.ToArray();
            var customArray = custom.ToArray();
            // The rules of a group share both arrays, so a change made through one rule would show
            // in the others. The count is read before the Add, so order equals the index in the
            // result: with three rules present, "a, b" gets 3 and 4.
            foreach (var selector in selectors) rules.Add(new StyleRule(selector, declarationArray, customArray, rules.Count, ruleLine));
        }
        return rules.ToArray();
    }

    /// <summary>Parses "name: value; ..." (a rule body or an inline style attribute).</summary>
    public static void ParseDeclarations(string body, string path, int firstLine, List<string> warnings,
        List<StyleDeclaration> declarations, List<CustomPropertyDeclaration> custom)
    {
        int line = firstLine;
        int start = 0;
        int depth = 0;
        char quote = '\0';
        int startLine = line;
        var expanded = new List<(StyleProperty, StyleValue)>();
        // The loop goes one step past the end and reads a ';' there, so the last declaration needs
        // no semicolon of its own.
        for (int i = 0; i <= body.Length; i++)
        {
            char c = i < body.Length ? body[i] : ';';
            // Quotes and parentheses hide semicolons, so "url(a;b)" stays in one piece.
            if (quote != '\0') { if (c == quote) quote = '\0'; }
            else if (c is '"' or '\'') quote = c;
            else if (c == '(') depth++;
            else if (c == ')') depth--;
            else if (c == ';' && depth <= 0)
            {
                ParseOne(body[start..i], path, startLine, warnings, declarations, custom, expanded);
                start = i + 1;
                startLine = line;
                // A surplus ')' leaves depth below zero; without the reset, the next declaration's
                // '(' would only bring it back to zero and hide nothing.
                depth = 0;
            }
            if (c == '\n') line++;
        }
    }

    private static void ParseOne(string text, string path, int line, List<string> warnings,
        List<StyleDeclaration> declarations, List<CustomPropertyDeclaration> custom, List<(StyleProperty, StyleValue)> expanded)
    {
        // the declaration's own line is the first line that holds a character of it
        int leading = 0;
        while (leading < text.Length && char.IsWhiteSpace(text[leading])) { if (text[leading] == '\n') line++; leading++; }
        string declaration = text.Trim();
        if (declaration.Length == 0) return;
        int colon = declaration.IndexOf(':');
        // Zero means an empty name, as in ": red". Only the first colon splits, so the value may
        // hold more of them.
        if (colon <= 0)
        {
            warnings.Add(Where(path, line) + "expected 'property: value' in '" + declaration + "'");
            return;
        }
        string name = declaration[..colon].Trim().ToLowerInvariant();
        string value = declaration[(colon + 1)..].Trim();
        // The marker, 10 characters long, is cut off and not recorded: "red !important" is stored
        // just like "red".
        if (value.EndsWith("!important", StringComparison.Ordinal)) value = value[..^10].Trim();
        if (name.StartsWith("--", StringComparison.Ordinal))
        {
            // Custom names keep their case, unlike the lowercased property names, and the value is
            // stored as text without a check.
            custom.Add(new CustomPropertyDeclaration(declaration[..colon].Trim(), value, line));
            return;
        }
        bool usesVariables = value.Contains("var(", StringComparison.Ordinal);
        if (StyleValueParser.IsShorthand(name))
        {
            if (usesVariables)
            {
                warnings.Add(Where(path, line) + "var() is not supported in the shorthand '" + name + "'");
                return;
            }
            // The list is reused for each shorthand of a body. Success shows in shortError alone,
            // and nothing is copied to declarations before that test, so a bad shorthand sets none
            // of its long forms.
            expanded.Clear();
            StyleValueParser.TryExpandShorthand(name, value, expanded, out string? shortError);
            if (shortError != null)
            {
                warnings.Add(Where(path, line) + "bad value '" + value + "' for '" + name + "': " + shortError);
                return;
            }
            foreach (var (property, parsed) in expanded) declarations.Add(new StyleDeclaration(property, parsed, line));
            return;
        }
        // All is meant for transition lists and has no value of its own, so a rule cannot set it.
        if (!StylePropertyInfo.TryGetProperty(name, out var prop) || prop == StyleProperty.All)
        {
            warnings.Add(Where(path, line) + "unknown property '" + name + "'");
            return;
        }
        // The text is stored unparsed because its variables are not known here; a mistake in it
        // gives no warning at this point.
        if (usesVariables)
        {
            declarations.Add(new StyleDeclaration(prop, value, line));
            return;
        }
        if (!StyleValueParser.TryParse(prop, value, out var v, out string? error))
        {
            warnings.Add(Where(path, line) + "bad value '" + value + "' for '" + name + "': " + error);
            return;
        }
        declarations.Add(new StyleDeclaration(prop, v, line));
    }

    /// <summary>
    /// TrySplit depends on this exact form, so change the two together.
    /// </summary>
    public static string Where(string path, int line) => path + ":" + line.ToString(CultureInfo.InvariantCulture) + ": ";

    /// <summary>The line and the message of a warning made with <see cref="Where"/>.</summary>
    public static bool TrySplit(string warning, string path, out int line, out string message)
    {
        line = 0;
        message = warning;
        if (!warning.StartsWith(path + ":", StringComparison.Ordinal)) return false;
        int start = path.Length + 1;
        int end = warning.IndexOf(": ", start, StringComparison.Ordinal);
        if (end < 0 || !int.TryParse(warning.AsSpan(start, end - start), NumberStyles.None, CultureInfo.InvariantCulture, out line)) return false;
        message = warning[(end + 2)..];
        return true;
    }

    private static string BlankComments(string text, string path, List<string> warnings)
    {
        if (!text.Contains("/*", StringComparison.Ordinal)) return text;
        var chars = text.ToCharArray();
        int line = 1;
        for (int i = 0; i < chars.Length; i++)
        {
            if (chars[i] == '\n') line++;
            if (chars[i] != '/' || i + 1 >= chars.Length || chars[i + 1] != '*') continue;
            int commentLine = line;
            int end = text.IndexOf("*/", i + 2, StringComparison.Ordinal);
            if (end < 0)
            {
                warnings.Add(Where(path, commentLine) + "comment is not closed");
                // The blanking stops at end + 2, so length - 2 makes it reach the end of the text.
                end = chars.Length - 2;
            }
            for (int k = i; k < end + 2 && k < chars.Length; k++)
            {
                // Newlines must survive for the later scan, and they are counted here because the
                // outer loop jumps over the comment.
                if (chars[k] == '\n') { line++; continue; }
                chars[k] = ' ';
            }
            i = end + 1;
        }
        return new string(chars);
    }

    private static void SkipWhite(string s, ref int i, ref int line)
    {
        while (i < s.Length && char.IsWhiteSpace(s[i])) { if (s[i] == '\n') line++; i++; }
    }

    private static void Advance(string s, ref int i, ref int line, int to)
    {
        for (; i < to; i++) if (s[i] == '\n') line++;
    }

    /// <summary>
    /// The index passed in must be that of a '{'. Without a matching '}' the last index is
    /// returned, so the caller's end + 1 lands on the end of the text.
    /// </summary>
    private static int SkipBlock(string s, int open)
    {
        int depth = 0;
        for (int i = open; i < s.Length; i++)
        {
            if (s[i] == '{') depth++;
            else if (s[i] == '}' && --depth == 0) return i;
        }
        return s.Length - 1;
    }
}
