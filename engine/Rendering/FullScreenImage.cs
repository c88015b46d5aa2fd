using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>A colour laid over the whole screen, above the UI (the scene transition's fade). Higher order draws later.</summary>
public sealed class FullScreenImage : Component
{
    [SceneData] public Color color = Color.Clear;

    [SceneData] public int sortOrder;

    protected internal override void OnEnable() => services.TryGet<RenderingModule>()?.Add(this);

    protected internal override void OnDisable() => services.TryGet<RenderingModule>()?.Remove(this);
}
