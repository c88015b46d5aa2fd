namespace Engine.Ui;

/// <summary>Hidden clips the children to the element's padding box.</summary>
public enum Overflow
{
    Visible,
    Hidden,
}
