namespace Engine.Ui;

/// <summary>Absolute elements leave the flex flow and are placed by their offsets inside the parent.</summary>
public enum Position
{
    Relative,
    Absolute,
}
