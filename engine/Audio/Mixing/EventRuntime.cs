/*
 * Binds an event definition to array indexes, so later steps need not look up names. The
 * constructor copies the parameters, then resolves the event's curves and its layers, and both
 * call back into ParameterIndex on this half-built object. A parameter's place in that array is
 * the index that curves, conditions and the values of an InstanceSlot share.
 */
using Engine.Audio.Project;
using Engine.Audio.Samples;

namespace Engine.Audio.Mixing;

/// <summary>An event resolved against the project once: parameters, layers, bus and the events it stops, by index.</summary>
internal sealed class EventRuntime
{
    public EventRuntime(EventDefinition definition, IReadOnlyDictionary<string, SoundHandle> sounds, int bankIndex, int busIndex)
    {
        this.definition = definition;
        this.bankIndex = bankIndex;
        this.busIndex = busIndex;
        parameters = [.. definition.parameters];
        // Needs the parameters above, and must precede the layers, whose constructor reads these
        // curves to decide on a filter.
        modulations = LayerRuntime.Resolve(definition.modulations, this);
        var resolved = new LayerRuntime[definition.layers.Count];
        for (int i = 0; i < resolved.Length; i++)
            resolved[i] = new LayerRuntime(definition.layers[i], this, sounds[definition.layers[i].sound]);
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

    /// <param name="waitForSounds">render what is not yet, for the exact length; else a sound not rendered counts its written length</param>
    public double Length(bool waitForSounds)
    {
        if (definition.loop) return double.PositiveInfinity;
        double length = 0;
        foreach (var layer in layers)
        {
            var buffer = waitForSounds ? layer.sound.Wait() : layer.sound.Ready();
            double seconds = buffer?.durationSeconds ?? layer.sound.sound.Length();
            // Twelve semitones double the rate: a 3 s sound at speed -1 and pitch 12 has rate 2
            // and lasts 1.5 s. Curves and conditions are not counted, and a layer of speed 0 adds
            // nothing.
            double rate = Math.Abs(layer.definition.speed) * Math.Pow(2, layer.definition.pitch / 12.0);
            if (rate > 0) length = Math.Max(length, seconds / rate);
        }
        return length;
    }
}
