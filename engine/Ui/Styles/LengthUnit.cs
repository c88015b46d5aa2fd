namespace Engine.Ui;

/// <summary>Unit of a style length.</summary>
public enum LengthUnit
{
    Pixel,
    Percent,
    Auto,
    None,
}
