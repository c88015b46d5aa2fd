using Engine.Audio.Project;

namespace Engine.Audio.Mixing;

/// <summary>An event resolved against the project once: parameters, layers, bus and the events it stops, by index.</summary>
internal sealed class EventRuntime
{
    public EventRuntime(EventDefinition definition, AudioProject project, int bankIndex, int busIndex)
    {
        this.definition = definition;
        this.bankIndex = bankIndex;
        this.busIndex = busIndex;
        parameters = [.. definition.parameters];
        modulations = LayerRuntime.Resolve(definition.modulations, this);
        var resolved = new LayerRuntime[definition.layers.Count];
        for (int i = 0; i < resolved.Length; i++)
            resolved[i] = new LayerRuntime(definition.layers[i], this, project.FindSound(definition.layers[i].sound)!);
        layers = resolved;
    }

    public readonly EventDefinition definition;
    public readonly int bankIndex;
    public readonly int busIndex;
    public readonly ParameterDefinition[] parameters;
    public readonly ModulationRuntime[] modulations;
    public readonly LayerRuntime[] layers;
    public EventRuntime[] stops = [];

    public int ParameterIndex(string name)
    {
        for (int i = 0; i < parameters.Length; i++)
            if (string.Equals(parameters[i].name, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    public int ParameterIndex(ParameterId id)
    {
        for (int i = 0; i < parameters.Length; i++)
            if (parameters[i].id == id) return i;
        return -1;
    }

    public double Length()
    {
        if (definition.loop) return double.PositiveInfinity;
        double length = 0;
        foreach (var layer in layers)
        {
            double seconds = layer.buffer?.durationSeconds ?? layer.sound.Length();
            double rate = Math.Abs(layer.definition.speed) * Math.Pow(2, layer.definition.pitch / 12.0);
            if (rate > 0) length = Math.Max(length, seconds / rate);
        }
        return length;
    }
}
