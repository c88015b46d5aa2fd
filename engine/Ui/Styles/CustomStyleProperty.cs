namespace Engine.Ui;

/// <summary>The name of a custom property ("--gradient-from") with the type its value is read as.</summary>
public readonly struct CustomStyleProperty<T>
{
    public CustomStyleProperty(string name)
    {
        if (string.IsNullOrEmpty(name) || !name.StartsWith("--", StringComparison.Ordinal))
            throw new ArgumentException("Custom style property names start with \"--\": " + name, nameof(name));
        this.name = name;
    }

    public string name { get; }
}
