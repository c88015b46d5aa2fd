namespace Engine.Ui;

/// <summary>
/// The commands that draw a panel, in order, with the vertex and index buffers of custom meshes. The panel rebuilds
/// it in place when something changed; the arrays are kept and grow only, so an unchanged frame allocates nothing.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] _commands = new DrawCommand[64];
    private UiVertex[] _vertices = new UiVertex[64];
    private ushort[] _indices = new ushort[96];
    private int _commandCount, _vertexCount, _indexCount;

    public ReadOnlySpan<DrawCommand> commands => _commands.AsSpan(0, _commandCount);
    public ReadOnlySpan<UiVertex> vertices => _vertices.AsSpan(0, _vertexCount);
    public ReadOnlySpan<ushort> indices => _indices.AsSpan(0, _indexCount);

    /// <summary>Increases at every rebuild; a backend can keep its own buffers while it stays the same.</summary>
    public int version { get; private set; }

    internal void Begin()
    {
        Array.Clear(_commands, 0, _commandCount);
        _commandCount = 0;
        _vertexCount = 0;
        _indexCount = 0;
    }

    internal void End() => version++;

    internal ref DrawCommand Add(DrawCommandKind kind)
    {
        if (_commandCount == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        ref var c = ref _commands[_commandCount++];
        c = default;
        c.kind = kind;
        return ref c;
    }

    internal Span<UiVertex> AllocateVertices(int count, out int start)
    {
        EnsureCapacity(ref _vertices, _vertexCount + count);
        start = _vertexCount;
        _vertexCount += count;
        return _vertices.AsSpan(start, count);
    }

    internal Span<ushort> AllocateIndices(int count, out int start)
    {
        EnsureCapacity(ref _indices, _indexCount + count);
        start = _indexCount;
        _indexCount += count;
        return _indices.AsSpan(start, count);
    }

    internal Span<UiVertex> VertexRange(int start, int count) => _vertices.AsSpan(start, count);
    internal Span<ushort> IndexRange(int start, int count) => _indices.AsSpan(start, count);

    private static void EnsureCapacity<T>(ref T[] array, int needed)
    {
        if (needed <= array.Length) return;
        int size = array.Length;
        while (size < needed) size *= 2;
        Array.Resize(ref array, size);
    }
}
