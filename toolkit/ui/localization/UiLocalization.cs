using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Engine.Core;
using Engine.Localization;
using Engine.Ui;

namespace Kestrelworks.Ui.Localization;

/// <summary>
/// How UI elements built from documents reach the localization of the runtime that builds them: each runtime's
/// frame loop runs on its own synchronization context, which maps to its localization. Elements built where no
/// runtime is known (outside the frame loop) wait for their screen to start, which translates them.
/// </summary>
public static class UiLocalization
{
    private static readonly ConditionalWeakTable<SynchronizationContext, LocalizationManager> _byContext = new();

    /// <summary>Elements built while <paramref name="context"/> runs (a runtime's frame) use <paramref name="localization"/>.</summary>
    public static void Register(SynchronizationContext context, LocalizationManager localization)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(localization);
        _byContext.AddOrUpdate(context, localization);
    }

    /// <summary>The localization of the runtime whose frame is running on this thread; none elsewhere.</summary>
    public static LocalizationManager? current
    {
        get
        {
            var context = SynchronizationContext.Current;
            return context != null && _byContext.TryGetValue(context, out var manager) ? manager : null;
        }
    }

    /// <summary>Translates the translatable elements under <paramref name="root"/> that were built without a localization.</summary>
    public static void TranslatePending(VisualElement root, LocalizationManager localization)
    {
        foreach (var element in root.Query())
            if (element is ITranslatableElement { translationPending: true } translatable) translatable.UpdateTranslation(localization);
    }

    /// <summary>
    /// The translation of a term in the current language, with parameters applied (a parameter value that is a
    /// term itself is translated when <paramref name="localizeParameters"/>) and right-to-left text fixed for
    /// display, digits kept in order. False when the term has no translation.
    /// </summary>
    public static bool TryTranslate(LocalizationManager localization, string term, IReadOnlyDictionary<string, string>? parameters,
        bool localizeParameters, out string text)
    {
        if (!localization.TryGetTranslation(term, out text)) return false;
        if (parameters is { Count: > 0 })
        {
            foreach (var (name, value) in parameters)
            {
                string shown = localizeParameters && localization.TryGetTranslation(value, out string translated) ? translated : value;
                text = text.Replace("{[" + name + "]}", shown, StringComparison.Ordinal);
            }
        }
        if (localization.isRightToLeft) text = FixRightToLeft(text);
        return true;
    }

    /// <summary>Reverses right-to-left text for a renderer that lays glyphs left to right, leaving runs of digits as they read.</summary>
    public static string FixRightToLeft(string text)
    {
        var parts = new List<string>();
        var e = StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext()) parts.Add(e.GetTextElement());
        parts.Reverse();
        for (int i = 0; i < parts.Count;)
        {
            if (!IsDigit(parts[i])) { i++; continue; }
            int end = i;
            while (end < parts.Count && IsDigit(parts[end])) end++;
            parts.Reverse(i, end - i);
            i = end;
        }
        var sb = new StringBuilder(text.Length);
        foreach (string p in parts) sb.Append(p);
        return sb.ToString();
    }

    private static bool IsDigit(string element) => element.Length == 1 && char.IsDigit(element[0]);
}
