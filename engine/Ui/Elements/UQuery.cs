/*
 * Searches an element tree lazily by kind, name and class. UQuery holds only the root and the
 * filters; each enumeration starts a fresh Enumerator, which walks depth first, parents before
 * children, and tests elements with ElementQueries.Matches. The root itself is tested too. The
 * walk follows the real children, so parts that a control builds for itself are also visited.
 */
using System.Collections;

namespace Engine.Ui;

/// <summary>
/// All elements of kind T under a root that match a name and a class, in document order, found while enumerating.
/// The tree must not change during an enumeration.
/// </summary>
public readonly struct UQuery<T> : IEnumerable<T> where T : VisualElement
{
    internal UQuery(VisualElement root, string? name, string? className)
    {
        _root = root;
        _name = name;
        _className = className;
    }

    private readonly VisualElement _root;
    private readonly string? _name;
    private readonly string? _className;

    public Enumerator GetEnumerator() => new(_root, _name, _className);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public T? First()
    {
        // Leaving the loop at the first match ends the walk there; null means nothing matched.
        foreach (var e in this) return e;
        return null;
    }

    public List<T> ToList()
    {
        var list = new List<T>();
        ToList(list);
        return list;
    }

    /// <summary>Appends the matches to a list the caller keeps.</summary>
    public void ToList(List<T> into)
    {
        // Existing entries stay in the list, so a caller reusing it must clear it first.
        foreach (var e in this) into.Add(e);
    }

    public int Count()
    {
        int n = 0;
        foreach (var _ in this) n++;
        return n;
    }

    public void ForEach(Action<T> action)
    {
        foreach (var e in this) action(e);
    }

    public struct Enumerator : IEnumerator<T>
    {
        internal Enumerator(VisualElement root, string? name, string? className)
        {
            _root = root;
            _name = name;
            _className = className;
            _next = root;
            _current = null;
        }

        private readonly VisualElement _root;
        private readonly string? _name;
        private readonly string? _className;
        private VisualElement? _next;
        private T? _current;

        public readonly T Current => _current!;

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            while (_next != null)
            {
                var e = _next;
                // The successor is found before the test, so the walk advances whether or not this
                // element matches.
                _next = NextInDocumentOrder(e);
                if (ElementQueries.Matches<T>(e, _name, _className)) { _current = (T)e; return true; }
            }
            _current = null;
            return false;
        }

        private readonly VisualElement? NextInDocumentOrder(VisualElement e)
        {
            // Goes down to the first child, else climbs until an ancestor has a next sibling. For
            // a root holding A (with child A1) and B, the order is root, A, A1, B: A1 has no
            // sibling, so the climb reaches A and finds B. Stopping at the root keeps its own
            // siblings out.
            if (e._children.Count > 0) return e._children[0];
            while (e != _root)
            {
                var parent = e.parent;
                if (parent == null) return null;
                int index = parent._children.IndexOf(e);
                if (index + 1 < parent._children.Count) return parent._children[index + 1];
                e = parent;
            }
            return null;
        }

        public void Reset()
        {
            _next = _root;
            _current = null;
        }

        public readonly void Dispose()
        {
        }
    }
}
