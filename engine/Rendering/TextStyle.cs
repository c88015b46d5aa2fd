namespace Engine.Rendering;

/// <summary>How the debug overlay writes a label.</summary>
public sealed class TextStyle
{
    public bool bold;

    public Color normalTextColor = Color.White;

    /// <summary>Pixels.</summary>
    public int fontSize = 16;
}
