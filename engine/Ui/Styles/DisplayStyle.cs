namespace Engine.Ui;

/// <summary>Whether an element takes part in layout and drawing.</summary>
public enum DisplayStyle
{
    Flex,
    None,
}
