using Engine.Ui;

namespace Kestrelworks.Ui;

/// <summary>A text attribute that a custom element kind reads from its document, with its default.</summary>
public sealed record UiStringAttribute(string name, string defaultValue = "")
{
    public string Read(UiAttributes attributes) => attributes.GetString(name, defaultValue);
}
