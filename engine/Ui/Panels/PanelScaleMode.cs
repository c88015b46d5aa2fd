namespace Engine.Ui;

public enum PanelScaleMode
{
    /// <summary>One panel unit is <see cref="UiPanelSettings.scale"/> screen pixels.</summary>
    ConstantPixelSize,
    /// <summary>The panel keeps the reference resolution's proportions and scales with the screen.</summary>
    ScaleWithScreenSize,
}
