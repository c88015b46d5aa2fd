namespace Game.Recorder;

/// <summary>One <see cref="RecordPool{T}"/> per kind of record, for the whole run.</summary>
public sealed class RecordPools
{
    private readonly Dictionary<Type, object> _pools = new();

    /// <summary>The pool of that kind of record, made on first use.</summary>
    public RecordPool<T> Of<T>() where T : class, IRecord, new()
    {
        if (_pools.TryGetValue(typeof(T), out var pool)) return (RecordPool<T>)pool;
        var made = new RecordPool<T>();
        _pools[typeof(T)] = made;
        return made;
    }
}
