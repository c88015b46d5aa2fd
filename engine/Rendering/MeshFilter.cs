using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>Which mesh its node shows: a built-in name or a mesh file (see <see cref="MeshLibrary"/>).</summary>
public sealed class MeshFilter : Component
{
    [SceneData] public string meshName = "RoundedBox";

    private Mesh? _mesh;

    /// <summary>The shared mesh; set it to show a mesh made in code.</summary>
    public Mesh? sharedMesh
    {
        get
        {
            if (_mesh is null && !string.IsNullOrEmpty(meshName))
            {
                var module = services.TryGet<RenderingModule>();
                _mesh = module is not null ? module.meshes.Get(meshName) : null;
            }
            return _mesh;
        }
        set => _mesh = value;
    }

    public Mesh? mesh
    {
        get => sharedMesh;
        set => sharedMesh = value;
    }

    /// <summary>A deformed copy that replaces the shared mesh when drawn (the bubble modifier's).</summary>
    public Mesh? deformedMesh { get; set; }

    /// <summary>What is drawn: the deformed copy when there is one.</summary>
    public Mesh? renderMesh => deformedMesh ?? sharedMesh;
}
