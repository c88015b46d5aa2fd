namespace Engine.Ui;

/// <summary>A "--name: value" declaration; the value stays text until code reads it as a type.</summary>
internal sealed class CustomPropertyDeclaration(string name, string value, int line)
{
    public readonly string name = name;
    public readonly string value = value;
    public readonly int line = line;
}
