namespace Game.Recorder;

/// <summary>
/// The records of a list that lie in one replay window: a run of consecutive entries, since record times never
/// decrease along the list. A view, so reading it allocates nothing.
/// </summary>
public readonly struct RecordWindow<T> where T : class, IRecord
{
    private readonly List<T> _records;

    internal RecordWindow(List<T> records, int start, int count)
    {
        _records = records;
        this.start = start;
        this.count = count;
    }

    /// <summary>Index in the list of the first record of the window.</summary>
    public int start { get; }

    public int count { get; }

    public T this[int index] => (uint)index < (uint)count ? _records[start + index] : throw new ArgumentOutOfRangeException(nameof(index));

    public Enumerator GetEnumerator() => new(this);

    public struct Enumerator
    {
        private readonly RecordWindow<T> _window;
        private int _index;

        internal Enumerator(RecordWindow<T> window)
        {
            _window = window;
            _index = -1;
        }

        public readonly T Current => _window[_index];

        public bool MoveNext() => ++_index < _window.count;
    }
}
