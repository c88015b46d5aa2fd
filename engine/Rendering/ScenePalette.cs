using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>Sets a palette ("Moon", "Star", "Sky", "Sun", "White"...) when its scene starts.</summary>
public sealed class ScenePalette : Component
{
    [SceneData] public string palette = "Moon";

    protected internal override void Awake()
    {
        var module = services.TryGet<RenderingModule>();
        module?.SetPalette(palette);
    }
}
