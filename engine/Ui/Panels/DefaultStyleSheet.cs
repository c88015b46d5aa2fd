/*
 * Holds the built-in rules for button, slider and scroll view classes as text, parsed on the first
 * read of sheet and then kept in a static field that panels share.
 */
namespace Engine.Ui;

/// <summary>The look of the built-in controls' parts; every sheet can override it.</summary>
internal static class DefaultStyleSheet
{
    /// <summary>
    /// The slider parts centre in the 20px height: 8 + 4 + 8 and 2 + 16 + 2. The dragger's -8px
    /// margin is half its width, so its left offset marks its centre.
    /// </summary>
    private const string text = """
        .button { padding: 4px 8px; background-color: #e0e0e0; border-width: 1px; border-color: #a0a0a0; border-radius: 3px; -text-align: middle-center; }
        .slider { height: 20px; min-width: 40px; }
        .slider__tracker { position: absolute; left: 0; right: 0; top: 8px; height: 4px; background-color: #808080; border-radius: 2px; }
        .slider__dragger { position: absolute; top: 2px; width: 16px; height: 16px; margin-left: -8px; background-color: #ffffff; border-radius: 8px; }
        .scroll-view { overflow: hidden; }
        .scroll-view__viewport { flex-grow: 1; flex-shrink: 1; overflow: hidden; }
        .scroll-view__content { flex-shrink: 0; }
        .scroll-view__content--horizontal { flex-direction: row; align-self: flex-start; }
        """;

    private static StyleSheet? _sheet;

    public static StyleSheet sheet => _sheet ??= StyleSheet.Parse(text, "(default styles)");
}
