/*
 * Hands out mesh space in the draw list to the element being drawn. Begin sets the element,
 * transform and opacity that every following Allocate copies into its Mesh command, so it must run
 * before an element generates content.
 */
namespace Engine.Ui;

/// <summary>Given to an element's generateVisualContent while the draw list is built.</summary>
public sealed class MeshGenerationContext
{
    internal MeshGenerationContext(DrawList list) => _list = list;

    private readonly DrawList _list;
    private readonly List<MeshWriteData> _writers = new();
    private int _writersUsed;
    private System.Numerics.Matrix3x2 _transform;
    private float _opacity;

    /// <summary>The element whose content is generated.</summary>
    public VisualElement visualElement { get; private set; } = null!;

    internal void Begin(VisualElement element, System.Numerics.Matrix3x2 transform, float opacity)
    {
        visualElement = element;
        _transform = transform;
        _opacity = opacity;
        // Writers are pooled: from here on they are handed out again, so an element must not keep
        // one after its content is generated.
        _writersUsed = 0;
    }

    /// <summary>Reserves a mesh of the given size; the element then writes all its vertices and indices.</summary>
    public MeshWriteData Allocate(int vertexCount, int indexCount)
    {
        // Indices are 16-bit and reach vertices 0 to 65535, hence the limit of 65536 per mesh.
        // Zero counts are accepted.
        if (vertexCount < 0 || indexCount < 0 || vertexCount > ushort.MaxValue + 1)
            throw new ArgumentOutOfRangeException(nameof(vertexCount), "A mesh holds 0 to 65536 vertices.");
        _list.AllocateVertices(vertexCount, out int vertexStart);
        _list.AllocateIndices(indexCount, out int indexStart);
        // This reference points into the command array, which a later Add may replace when it
        // grows, so the command is filled before anything else is added.
        ref var c = ref _list.Add(DrawCommandKind.Mesh);
        c.transform = _transform;
        c.element = visualElement;
        c.color = new Color(1, 1, 1, _opacity);
        c.rect = new UiRect(0, 0, visualElement._layoutRect.width, visualElement._layoutRect.height);
        c.vertexStart = vertexStart;
        c.vertexCount = vertexCount;
        c.indexStart = indexStart;
        c.indexCount = indexCount;
        if (_writersUsed == _writers.Count) _writers.Add(new MeshWriteData());
        var writer = _writers[_writersUsed++];
        writer.Reset(_list, vertexStart, vertexCount, indexStart, indexCount);
        return writer;
    }
}
