using System.Numerics;
using Engine;
using Engine.Ui;

namespace Kestrelworks.Ui;

/// <summary>Look-ups, class list changes and inline style setters on elements.</summary>
public static class UiElementsExtension
{
    /// <summary>The field if it holds an element already; otherwise the first element of kind T named so under the element.</summary>
    public static T? CacheQ<T>(this VisualElement element, string elementName, ref T? property) where T : VisualElement =>
        property ??= element.Q<T>(elementName);

    /// <summary>Every button under the element that carries the class, in document order.</summary>
    public static List<Button> GetButtonsWithClass(this VisualElement element, string className) =>
        element.Query<Button>(null, className).ToList();

    public static void SetClass(this VisualElement target, string className, bool value) =>
        target.EnableInClassList(className, value);

    /// <summary>Each click on any of the buttons toggles the class on the target.</summary>
    public static void ToggleClassOnClick(this List<Button> buttons, VisualElement target, string className)
    {
        if (buttons.Count == 0) return;
        Action toggle = () => target.ToggleInClassList(className);
        foreach (var button in buttons) button.clicked += toggle;
    }

    public static void RemoveFromClassList(this VisualElement element, IEnumerable<string> classes)
    {
        foreach (string c in classes) element.RemoveFromClassList(c);
    }

    /// <summary>The same for a list, walked by index: a list's enumerator through its interface is an allocation.</summary>
    public static void RemoveFromClassList(this VisualElement element, IReadOnlyList<string> classes)
    {
        for (int i = 0; i < classes.Count; i++) element.RemoveFromClassList(classes[i]);
    }

    /// <summary>Inline scale (x, y); the third component is ignored, a UI scale is always 1 in depth.</summary>
    public static void SetStyleScale(this VisualElement element, Vector3 value) =>
        element.style.scale = new Vector2(value.X, value.Y);

    public static void SetStyleOpacity(this VisualElement element, float value) => element.style.opacity = value;

    public static void ResetOpacity(this VisualElement element) => element.style.opacity = 1f;

    /// <summary>Inline text colour.</summary>
    public static void SetStyleColor(this VisualElement element, Color value) => element.style.color = value;

    public static void SetDisplay(this VisualElement element, DisplayStyle value) => element.style.display = value;

    /// <summary>True shows the element as a flex container, false takes it out of the layout.</summary>
    public static void SetDisplay(this VisualElement element, bool value) =>
        element.style.display = value ? DisplayStyle.Flex : DisplayStyle.None;
}
