namespace Engine.Ui;

/// <summary>Distribution of free space along the main axis.</summary>
public enum Justify
{
    FlexStart,
    Center,
    FlexEnd,
    SpaceBetween,
    SpaceAround,
    SpaceEvenly,
}
