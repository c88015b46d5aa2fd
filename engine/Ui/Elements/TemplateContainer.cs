namespace Engine.Ui;

/// <summary>The root of a cloned document or template; it holds the template's sheets.</summary>
public class TemplateContainer : VisualElement
{
    public TemplateContainer()
    {
    }

    public TemplateContainer(string templateId) => this.templateId = templateId;

    /// <summary>The name under which the document declared the template, or the document's path.</summary>
    public string templateId { get; internal set; } = "";

    /// <summary>The document that this tree was cloned from.</summary>
    public UiDocumentAsset? templateSource { get; internal set; }
}
