namespace Engine.Audio.Project;

/// <summary>
/// A parameter events can declare. A labelled parameter has integer values 0..labels-1, one per label;
/// a continuous one a range and a default.
/// </summary>
public sealed class ParameterDefinition
{
    /// <summary>Key under which events refer to it in the project file.</summary>
    public required string key { get; init; }
    /// <summary>Name the game looks it up by (several definitions may share one, "subType" for instance).</summary>
    public required string name { get; init; }
    public required ParameterId id { get; init; }
    public float minimum { get; init; }
    public float maximum { get; init; } = 1f;
    public float defaultValue { get; init; }
    /// <summary>Seconds a playing instance takes to glide to a new value (0: at once); labelled parameters switch.</summary>
    public float ramp { get; init; }
    public IReadOnlyList<string> labels { get; init; } = [];
    public bool isLabeled => labels.Count > 0;

    /// <summary>Index of <paramref name="label"/>, or -1.</summary>
    public int LabelIndex(string label)
    {
        for (int i = 0; i < labels.Count; i++)
            if (string.Equals(labels[i], label, StringComparison.Ordinal)) return i;
        return -1;
    }
}
