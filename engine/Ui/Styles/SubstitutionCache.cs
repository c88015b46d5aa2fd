namespace Engine.Ui;

/// <summary>
/// The last few texts a declaration's var() substitution gave, with what each parsed to: a resolution that sees the
/// same variables again parses nothing and allocates nothing. Entries are whole objects, so a reader never sees half
/// of one.
/// </summary>
internal sealed class SubstitutionCache
{
    private sealed class Entry(string text, StyleValue value, bool valid)
    {
        public readonly string text = text;
        public readonly StyleValue value = value;
        public readonly bool valid = valid;
    }

    // most declarations see one text; a few see one per theme or state
    private const int Size = 4;
    private readonly Entry?[] _entries = new Entry?[Size];
    private int _next;

    public bool TryGet(string? whole, ReadOnlySpan<char> text, out StyleValue value, out bool valid)
    {
        foreach (var e in _entries)
        {
            if (e == null || !(ReferenceEquals(e.text, whole) || text.SequenceEqual(e.text))) continue;
            value = e.value;
            valid = e.valid;
            return true;
        }
        value = default;
        valid = false;
        return false;
    }

    public void Add(string text, StyleValue value, bool valid)
    {
        int slot = _next;
        _entries[slot] = new Entry(text, value, valid);
        _next = (slot + 1) % Size;
    }
}
