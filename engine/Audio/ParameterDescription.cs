using Engine.Audio.Project;

namespace Engine.Audio;

/// <summary>What an event's parameter is: its name, id, range and, for a labelled parameter, its labels.</summary>
public readonly struct ParameterDescription
{
    private readonly ParameterDefinition? _definition;

    internal ParameterDescription(ParameterDefinition definition) => _definition = definition;

    public bool isValid => _definition is not null;
    public string name => Definition.name;
    public ParameterId id => Definition.id;
    public float minimum => Definition.minimum;
    public float maximum => Definition.maximum;
    public float defaultValue => Definition.defaultValue;
    public bool isLabeled => Definition.isLabeled;
    public int labelCount => Definition.labels.Count;

    /// <summary>Label of the integer value <paramref name="value"/>; false when the parameter has no such label.</summary>
    public bool TryGetLabel(int value, out string label)
    {
        var labels = Definition.labels;
        if (value >= 0 && value < labels.Count)
        {
            label = labels[value];
            return true;
        }
        label = "";
        return false;
    }

    /// <summary>Value of <paramref name="label"/>, or -1.</summary>
    public int GetLabelIndex(string label) => Definition.LabelIndex(label);

    private ParameterDefinition Definition => _definition ?? throw new AudioException("The parameter description is not valid.");
}
