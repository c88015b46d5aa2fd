namespace Engine.Ui;

/// <summary>Main axis of a flex container.</summary>
public enum FlexDirection
{
    Column,
    ColumnReverse,
    Row,
    RowReverse,
}
