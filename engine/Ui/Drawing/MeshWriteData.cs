/*
 * Writes one reserved range of the draw list's vertex and index buffers, either whole or item by
 * item through two cursors that Reset puts back to the start. The buffers are not cleared between
 * builds, so a slot left unwritten keeps old data.
 */
namespace Engine.Ui;

/// <summary>Room for one mesh in the draw list: fill every vertex and index (indices count from the mesh's first vertex).</summary>
public sealed class MeshWriteData
{
    internal MeshWriteData()
    {
    }

    private DrawList? _list;
    private int _vertexStart, _indexStart, _nextVertex, _nextIndex;

    internal void Reset(DrawList list, int vertexStart, int vertexCount, int indexStart, int indexCount)
    {
        _list = list;
        _vertexStart = vertexStart;
        _indexStart = indexStart;
        this.vertexCount = vertexCount;
        this.indexCount = indexCount;
        _nextVertex = 0;
        _nextIndex = 0;
    }

    public int vertexCount { get; private set; }
    public int indexCount { get; private set; }

    /// <summary>
    /// Fetched anew on each use, because another allocation may have grown the list and replaced
    /// its array.
    /// </summary>
    private Span<UiVertex> vertexSpan => _list!.VertexRange(_vertexStart, vertexCount);
    private Span<ushort> indexSpan => _list!.IndexRange(_indexStart, indexCount);

    public void SetAllVertices(ReadOnlySpan<UiVertex> vertices)
    {
        if (vertices.Length != vertexCount) throw new ArgumentException("Expected " + vertexCount + " vertices.", nameof(vertices));
        vertices.CopyTo(vertexSpan);
        // The cursor moves to the end, so a SetNextVertex after this throws.
        _nextVertex = vertexCount;
    }

    public void SetAllIndices(ReadOnlySpan<ushort> indices)
    {
        if (indices.Length != indexCount) throw new ArgumentException("Expected " + indexCount + " indices.", nameof(indices));
        indices.CopyTo(indexSpan);
        _nextIndex = indexCount;
    }

    /// <summary>
    /// The span covers only this mesh, so one vertex too many throws instead of running into the
    /// next mesh.
    /// </summary>
    public void SetNextVertex(UiVertex vertex) => vertexSpan[_nextVertex++] = vertex;

    public void SetNextIndex(ushort index) => indexSpan[_nextIndex++] = index;
}
