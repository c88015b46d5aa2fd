using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>A text placed in the level (a hint), centred on its node and facing the camera; its colour can be tweened.</summary>
public sealed class WorldText : Component
{
    [SceneData] public string text = "";

    [SceneData] public Color color = Color.White;

    /// <summary>Height of a line in world units.</summary>
    [SceneData] public float fontSize = 0.5f;

    /// <summary>When set, the palette's colour of that name (its alpha is kept) replaces <see cref="color"/>.</summary>
    [SceneData] public string paletteColor = "";

    protected internal override void OnEnable() => services.TryGet<RenderingModule>()?.Add(this);

    internal void ApplyPalette(Palette palette)
    {
        if (paletteColor.Length > 0 && palette.TryGetColor(paletteColor, out var c)) color = c.WithAlpha(color.a);
    }

    protected internal override void OnDisable() => services.TryGet<RenderingModule>()?.Remove(this);
}
