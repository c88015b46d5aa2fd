namespace Engine.Ui;

/// <summary>
/// Look-ups under an element, in document order (depth first, the element itself first). A null or empty name or
/// class means "any". The first-match forms allocate nothing.
/// </summary>
public static class ElementQueries
{
    public static T? Q<T>(this VisualElement root, string? name = null, string? className = null) where T : VisualElement
    {
        ArgumentNullException.ThrowIfNull(root);
        return Find<T>(root, name, className);
    }

    public static VisualElement? Q(this VisualElement root, string? name = null, string? className = null) =>
        Q<VisualElement>(root, name, className);

    /// <summary>A lazy query: nothing is searched until it is enumerated.</summary>
    public static UQuery<T> Query<T>(this VisualElement root, string? name = null, string? className = null) where T : VisualElement
    {
        ArgumentNullException.ThrowIfNull(root);
        return new UQuery<T>(root, name, className);
    }

    public static UQuery<VisualElement> Query(this VisualElement root, string? name = null, string? className = null) =>
        Query<VisualElement>(root, name, className);

    internal static bool Matches<T>(VisualElement e, string? name, string? className) where T : VisualElement =>
        e is T
        && (string.IsNullOrEmpty(name) || string.Equals(e.name, name, StringComparison.Ordinal))
        && (string.IsNullOrEmpty(className) || e.ClassListContains(className));

    private static T? Find<T>(VisualElement e, string? name, string? className) where T : VisualElement
    {
        if (Matches<T>(e, name, className)) return (T)e;
        var children = e._children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = Find<T>(children[i], name, className);
            if (found != null) return found;
        }
        return null;
    }
}
