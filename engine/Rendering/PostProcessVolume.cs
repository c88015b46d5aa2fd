using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>A set of screen effects blended into the image by <see cref="weight"/> (0: none, 1: full).</summary>
public sealed class PostProcessVolume : Component
{
    private float _weight = 1f;

    [SceneData] public PostProcessProfile profile = new();

    /// <summary>Higher priority volumes are blended later.</summary>
    public int priority;

    [SceneData] public float weight
    {
        get => _weight;
        set => _weight = float.IsFinite(value) ? value : 0f;
    }

    protected internal override void OnEnable() => services.TryGet<RenderingModule>()?.Add(this);

    protected internal override void OnDisable() => services.TryGet<RenderingModule>()?.Remove(this);
}
