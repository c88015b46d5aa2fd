namespace Engine.Rendering;

/// <summary>What a virtual camera asks of the rendering camera's lens.</summary>
public struct LensSettings
{
    /// <summary>Half the view height, in world units.</summary>
    public float orthographicSize;

    public float nearClipPlane;

    public float farClipPlane;

    public LensSettings()
    {
        orthographicSize = 5f;
        nearClipPlane = 0.3f;
        farClipPlane = 1000f;
    }
}
