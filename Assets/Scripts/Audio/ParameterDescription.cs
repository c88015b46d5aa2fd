namespace Game.Audio;

/// <summary>The labels of one labelled parameter of an event, each with the integer value it stands for.</summary>
public sealed class ParameterDescription
{
    public readonly Dictionary<string, int> labelValueMap = new(StringComparer.Ordinal);
}
