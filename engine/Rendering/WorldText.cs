using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>A text placed in the level (a hint), centred on its node and facing the camera; its colour can be tweened.</summary>
public sealed class WorldText : Component
{
    public string text = "";

    public Color color = Color.White;

    /// <summary>Height of a line in world units.</summary>
    public float fontSize = 0.5f;

    protected internal override void OnEnable() => Runtime.TryModule<RenderingModule>()?.Add(this);

    protected internal override void OnDisable() => Runtime.TryModule<RenderingModule>()?.Remove(this);
}
