/*
 * Keeps an element's style classes and a cached bit set that summarizes its kind, name and
 * classes. The list holds no empty names and no duplicates, compared by exact case. Code that
 * changes it must clear _bloomValid, so the bits are rebuilt on the next read, and call
 * MarkStyleDirty, so styles are resolved again. Calls that change nothing do neither.
 */
namespace Engine.Ui;

public partial class VisualElement
{
    /// <summary>The style classes in the order they were added.</summary>
    public IReadOnlyList<string> GetClasses() => _classes;

    public bool ClassListContains(string className)
    {
        for (int i = 0; i < _classes.Count; i++)
            if (string.Equals(_classes[i], className, StringComparison.Ordinal)) return true;
        return false;
    }

    public void AddToClassList(string className)
    {
        if (string.IsNullOrEmpty(className) || ClassListContains(className)) return;
        _classes.Add(className);
        _bloomValid = false;
        MarkStyleDirty();
    }

    public void RemoveFromClassList(string className)
    {
        for (int i = 0; i < _classes.Count; i++)
        {
            if (!string.Equals(_classes[i], className, StringComparison.Ordinal)) continue;
            _classes.RemoveAt(i);
            _bloomValid = false;
            MarkStyleDirty();
            // Names are unique in the list, so one removal is enough, and returning avoids looping
            // on over shifted indexes.
            return;
        }
    }

    /// <summary>Adds the class when absent, removes it when present.</summary>
    public void ToggleInClassList(string className)
    {
        if (ClassListContains(className)) RemoveFromClassList(className);
        else AddToClassList(className);
    }

    public void EnableInClassList(string className, bool enable)
    {
        if (enable) AddToClassList(className);
        else RemoveFromClassList(className);
    }

    /// <summary>
    /// Meaningful only while _bloomValid is true; the name setter clears that flag as well.
    /// </summary>
    private ulong _bloom;
    private bool _bloomValid;

    /// <summary>The selector bits of the kind, name and classes, made again after any of them changed.</summary>
    internal ulong selectorBloom
    {
        get
        {
            if (_bloomValid) return _bloom;
            // Starts from fresh bits, because OR can only add them and a removed class would
            // otherwise leave its bits behind.
            ulong bits = SelectorBloom.Of(typeName, SelectorBloom.Kind);
            if (_name.Length > 0) bits |= SelectorBloom.Of(_name, SelectorBloom.Name);
            foreach (string c in _classes) bits |= SelectorBloom.Of(c, SelectorBloom.Class);
            _bloom = bits;
            _bloomValid = true;
            return bits;
        }
    }

    public void ClearClassList()
    {
        if (_classes.Count == 0) return;
        _classes.Clear();
        _bloomValid = false;
        MarkStyleDirty();
    }
}
