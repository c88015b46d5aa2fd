using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>A directional light shining along its node's forward axis.</summary>
public sealed class Light : Component
{
    public LightType type = LightType.Directional;

    public Color color = Color.White;

    [SceneData] public float intensity = 1f;

    /// <summary>Takes the palette's light colour and intensity when a palette is set.</summary>
    [SceneData] public bool usePalette = true;

    protected internal override void OnEnable() => services.TryGet<RenderingModule>()?.Add(this);

    protected internal override void OnDisable() => services.TryGet<RenderingModule>()?.Remove(this);
}
