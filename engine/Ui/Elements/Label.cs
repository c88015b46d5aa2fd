namespace Engine.Ui;

/// <summary>A plain text; carries the class "label".</summary>
public class Label : TextElement
{
    public const string ussClassName = "label";

    public Label() => AddToClassList(ussClassName);

    public Label(string text) : this() => this.text = text;
}
