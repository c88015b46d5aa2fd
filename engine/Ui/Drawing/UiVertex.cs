using System.Numerics;

namespace Engine.Ui;

/// <summary>A vertex of a custom element mesh, in the element's own coordinates (y down).</summary>
public struct UiVertex
{
    public Vector3 position;
    public Color32 tint;

    /// <summary>The depth that custom meshes use for their vertices.</summary>
    public const float NearZ = 0f;
}
