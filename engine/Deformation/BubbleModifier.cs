using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Deformation;

/// <summary>
/// Inflates its node's mesh around <see cref="center"/> by a signed <see cref="radius"/> (mesh units): each vertex moves
/// away from the centre (towards it when negative) by the radius, fading to nothing at <see cref="falloff"/> when one
/// is given. Radius 0 shows the undeformed mesh. The deformation is applied in the late phase, after the tweens.
/// </summary>
public sealed class BubbleModifier : Component
{
    /// <summary>Local point the bubble grows from.</summary>
    [SceneData] public Vector3 center;

    /// <summary>Distance from the centre where the effect has faded out; 0 moves every vertex fully.</summary>
    [SceneData] public float falloff;

    private float _radius;
    private float _applied;
    private Mesh? _source;
    private Mesh? _deformed;
    private MeshFilter? _filter;

    public float radius
    {
        get => _radius;
        set => _radius = float.IsFinite(value) ? value : 0f;
    }

    /// <summary>The deformed copy while the radius is not 0.</summary>
    public Mesh? deformedMesh => _deformed;

    protected internal override void LateUpdate() => Apply();

    /// <summary>Makes the deformed copy of the mesh now (a level's load), so the first bulge allocates nothing.</summary>
    public void Prepare()
    {
        _filter ??= GetComponent<MeshFilter>();
        if (_filter?.sharedMesh is not { } source || (_deformed is not null && _source == source)) return;
        _deformed?.Release();
        _source = source;
        _deformed = source.CloneVertices(source.name + " (bubble)");
    }

    /// <summary>Brings the mesh up to date with the radius (the late phase does it every frame).</summary>
    public void Apply()
    {
        _filter ??= GetComponent<MeshFilter>();
        if (_filter is null || _radius == _applied) return;
        _applied = _radius;
        if (_radius == 0f)
        {
            _filter.deformedMesh = null;
            return;
        }
        var source = _filter.sharedMesh;
        if (source is null) return;
        Prepare();
        var deformed = _deformed!;
        Deform(source.vertices, source.normals, deformed.vertices, center, _radius, falloff);
        deformed.RecalculateBounds();
        deformed.MarkChanged();
        _filter.deformedMesh = deformed;
    }

    /// <summary>Moves each vertex along its direction from the centre (its normal at the centre itself).</summary>
    public static void Deform(ReadOnlySpan<Vector3> source, ReadOnlySpan<Vector3> normals, Span<Vector3> target, Vector3 center, float radius, float falloff)
    {
        for (int i = 0; i < source.Length; i++)
        {
            var d = source[i] - center;
            float distance = d.Length();
            var direction = distance > 1e-6f ? d / distance : normals[i];
            float weight = 1f;
            if (falloff > 0)
            {
                float t = Math.Clamp(1f - distance / falloff, 0f, 1f);
                weight = t * t * (3f - 2f * t);
            }
            target[i] = source[i] + direction * (radius * weight);
        }
    }

    protected internal override void OnDestroy()
    {
        _deformed?.Release();
        if (_filter is not null && _filter.deformedMesh == _deformed) _filter.deformedMesh = null;
    }
}
