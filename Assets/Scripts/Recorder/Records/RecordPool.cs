namespace Game.Recorder;

/// <summary>
/// Spare records of one kind, shared by every component that records with them and kept for the whole run, so a
/// recording takes records made before it began instead of making one per sample. Records come back when a new
/// recording replaces the old one and when their component goes with its level.
/// </summary>
/// <remarks>
/// Each component reserves what it expects to use when it starts; the pool makes records up to the sum of the
/// reservations of the components alive, so a level's start makes them and the levels after it reuse them. A
/// recording longer than its reservation makes the missing records then, and they stay in the pool.
/// </remarks>
public sealed class RecordPool<T> where T : class, IRecord, new()
{
    private readonly Stack<T> _free = new();
    private int _reserved;
    private int _made;

    /// <summary>Records waiting to be taken.</summary>
    public int freeCount => _free.Count;

    /// <summary>Records this pool has made, taken or not.</summary>
    public int madeCount => _made;

    /// <summary>Makes records until the pool has made at least the reservations of the components alive, plus <paramref name="count"/>.</summary>
    public void Reserve(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        _reserved += count;
        while (_made < _reserved)
        {
            _free.Push(new T());
            _made++;
        }
    }

    /// <summary>Gives back a reservation; the records already made stay.</summary>
    public void Unreserve(int count) => _reserved = Math.Max(0, _reserved - count);

    /// <summary>A spare record, or a new one when none is left; its fields are whatever its last use left.</summary>
    public T Take()
    {
        if (_free.TryPop(out var record)) return record;
        _made++;
        return new T();
    }

    public void Return(T record)
    {
        ArgumentNullException.ThrowIfNull(record);
        _free.Push(record);
    }

    /// <summary>Gives back every record of the list and empties it.</summary>
    public void ReturnAll(List<T> records)
    {
        ArgumentNullException.ThrowIfNull(records);
        foreach (var record in records) _free.Push(record);
        records.Clear();
    }
}
