namespace Engine.Ui;

/// <summary>A plain text; carries the class "label".</summary>
public class Label : TextElement
{
    public const string UssClassName = "label";

    public Label() => AddToClassList(UssClassName);

    public Label(string text) : this() => this.text = text;
}
