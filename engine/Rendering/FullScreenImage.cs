using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>A colour laid over the whole screen, above the UI (the scene transition's fade). Higher order draws later.</summary>
public sealed class FullScreenImage : Component
{
    public Color color = Color.Clear;

    public int sortOrder;

    protected internal override void OnEnable() => services.TryGet<RenderingModule>()?.Add(this);

    protected internal override void OnDisable() => services.TryGet<RenderingModule>()?.Remove(this);
}
