namespace Kestrelworks.Ui;

/// <summary>Where a style tween reads the element's current value: what it shows, or what code last wrote inline.</summary>
public enum StyleGetInitialValueMode
{
    Resolved = 0,
    Style = 1,
}
