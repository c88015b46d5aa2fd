namespace Engine.Rendering;

/// <summary>The JSON form of a material: "Assets/Materials/NAME.material".</summary>
public sealed class MaterialFile
{
    public string shader = Material.LitShader;

    public bool transparent;

    public bool additive;

    public Dictionary<string, Color> colors = [];

    public Dictionary<string, float> floats = [];

    /// <summary>Property name to palette colour name ("_BaseColor": "block").</summary>
    public Dictionary<string, string> paletteColors = [];
}
