namespace Engine.Ui;

/// <summary>Normal wraps text at spaces to the content width; NoWrap keeps each line whole.</summary>
public enum WhiteSpace
{
    NoWrap,
    Normal,
}
