namespace Engine.Ui;

/// <summary>Ignore lets the pointer through the element itself (its children can still be hit).</summary>
public enum PickingMode
{
    Position,
    Ignore,
}
