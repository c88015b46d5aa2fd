namespace Engine.Ui;

/// <summary>Placement along the cross axis (align-items, align-self, align-content).</summary>
public enum Align
{
    Auto,
    FlexStart,
    Center,
    FlexEnd,
    Stretch,
    SpaceBetween,
    SpaceAround,
}
