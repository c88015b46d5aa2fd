namespace Engine.Ui;

/// <summary>Hidden elements keep their place in layout but draw nothing and take no pointer.</summary>
public enum Visibility
{
    Visible,
    Hidden,
}
