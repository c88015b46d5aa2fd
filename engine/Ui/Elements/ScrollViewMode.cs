/*
 * Selects the axes on which a ScrollView lets its content move.
 */
namespace Engine.Ui;

public enum ScrollViewMode
{
    Vertical,
    Horizontal,
    VerticalAndHorizontal,
}
