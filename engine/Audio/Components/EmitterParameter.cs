namespace Engine.Audio.Components;

/// <summary>A parameter an emitter applies to each instance it starts: its name, value and (when known) id.</summary>
public sealed class EmitterParameter
{
    public string name = "";
    public float value;
    public ParameterId id;

    public EmitterParameter()
    {
    }

    public EmitterParameter(string name, float value, ParameterId id = default)
    {
        this.name = name;
        this.value = value;
        this.id = id;
    }
}
