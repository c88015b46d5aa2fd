namespace Engine.Ui;

/// <summary>Custom "--name" properties resolved for an element, read as the type the code expects.</summary>
public interface ICustomStyle
{
    bool TryGetValue(CustomStyleProperty<float> property, out float value);
    bool TryGetValue(CustomStyleProperty<int> property, out int value);
    bool TryGetValue(CustomStyleProperty<bool> property, out bool value);
    bool TryGetValue(CustomStyleProperty<Color> property, out Color value);
    bool TryGetValue(CustomStyleProperty<string> property, out string value);
}
