using System.Numerics;
using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>
/// Draws its node's <see cref="MeshFilter"/> mesh with its first material. <see cref="sharedMaterials"/> are shared by
/// every renderer that names them; reading <see cref="material"/> or <see cref="materials"/> gives this renderer its
/// own copies (made once), so changing them changes only this renderer.
/// </summary>
public sealed class MeshRenderer : Component
{
    /// <summary>Level data: material paths ("Materials/Block").</summary>
    [SceneData] internal List<string> _materials = [MaterialLibrary.DefaultPath];

    /// <summary>Level data: colour properties of this renderer's own copy ("_BaseColor": "#ff8800").</summary>
    [SceneData] internal Dictionary<string, Color> _colors = [];

    /// <summary>Level data: float properties of this renderer's own copy.</summary>
    [SceneData] internal Dictionary<string, float> _floats = [];

    /// <summary>Among transparent renderers at the same depth, higher draws later.</summary>
    public int sortingOrder;

    private Material[]? _shared;
    private Material[]? _instances;
    private MeshFilter? _filter;
    private RenderingModule? _module;

    public Material[] sharedMaterials
    {
        get => _shared ??= LoadShared();
        set
        {
            _shared = value.Length > 0 ? value : throw new ArgumentException("A renderer needs at least one material", nameof(value));
            _instances = null;
        }
    }

    public Material sharedMaterial
    {
        get => sharedMaterials[0];
        set => sharedMaterials = [value];
    }

    /// <summary>This renderer's own copies of its materials.</summary>
    public Material[] materials
    {
        get
        {
            if (_instances is null)
            {
                var shared = sharedMaterials;
                _instances = new Material[shared.Length];
                for (int i = 0; i < shared.Length; i++) _instances[i] = new Material(shared[i]);
            }
            return _instances;
        }
    }

    public Material material
    {
        get => materials[0];
        set
        {
            sharedMaterials = [value];
            _instances = [value];
        }
    }

    /// <summary>The material drawn: the own copy when one was made, else the shared one.</summary>
    public Material drawnMaterial => _instances is { } own ? own[0] : sharedMaterials[0];

    public MeshFilter? meshFilter => _filter ??= GetComponent<MeshFilter>();

    /// <summary>World box around the drawn mesh: centre and half extents.</summary>
    public (Vector3 center, Vector3 extents) bounds
    {
        get
        {
            var mesh = meshFilter?.renderMesh;
            if (mesh is null) return (node.position, Vector3.Zero);
            var m = node.localToWorldMatrix;
            var c = (mesh.boundsMin + mesh.boundsMax) * 0.5f;
            var e = (mesh.boundsMax - mesh.boundsMin) * 0.5f;
            var wc = Vector3.Transform(c, m);
            var we = new Vector3(
                MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
                MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
                MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
            return (wc, we);
        }
    }

    protected internal override void Awake()
    {
        if (_colors.Count == 0 && _floats.Count == 0) return;
        foreach (var m in materials)
        {
            foreach (var (k, v) in _colors) m.SetColor(k, v);
            foreach (var (k, v) in _floats) m.SetFloat(k, v);
        }
    }

    protected internal override void OnEnable()
    {
        _module = services.TryGet<RenderingModule>();
        _module?.Add(this);
    }

    protected internal override void OnDisable() => _module?.Remove(this);

    private Material[] LoadShared()
    {
        var module = _module ?? services.TryGet<RenderingModule>();
        var result = new Material[Math.Max(1, _materials.Count)];
        for (int i = 0; i < result.Length; i++)
        {
            string path = i < _materials.Count ? _materials[i] : MaterialLibrary.DefaultPath;
            result[i] = module is not null ? module.materials.Get(path) : new Material(path);
        }
        return result;
    }
}
