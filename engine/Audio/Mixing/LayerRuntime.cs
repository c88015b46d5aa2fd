/*
 * Turns a layer definition into a form that is tested by index. The constructor finds the
 * parameters of the condition and curves through the owning event, whose own parameters and curves
 * must already be set. IsAudible then expects values in the owner's parameter order, while Resolve
 * serves both the layer's curves and the event's.
 */
using Engine.Audio.Project;
using Engine.Audio.Samples;

namespace Engine.Audio.Mixing;

/// <summary>A layer resolved for mixing: its sound's samples (once rendered), condition and curves by index.</summary>
internal sealed class LayerRuntime
{
    public LayerRuntime(LayerDefinition definition, EventRuntime owner, SoundHandle sound)
    {
        this.definition = definition;
        this.sound = sound;
        if (definition.condition is { } condition)
        {
            conditionParameter = owner.ParameterIndex(condition.parameter);
            var parameter = owner.parameters[conditionParameter];
            if (condition.labels.Count > 0)
            {
                // One flag per label of the parameter: with labels a, b, c, a condition on a and c
                // gives true, false, true.
                var values = new bool[parameter.labels.Count];
                foreach (var label in condition.labels) values[parameter.LabelIndex(label)] = true;
                conditionLabels = values;
            }
            conditionMinimum = condition.minimum;
            conditionMaximum = condition.maximum;
        }
        modulations = Resolve(definition.modulations, owner);
        bool filtered = !float.IsPositiveInfinity(definition.cutoff);
        foreach (var modulation in modulations) filtered |= modulation.target == ModulationTarget.Cutoff;
        // A curve on the whole event can lower the cutoff too, so it counts even when the layer's
        // own cutoff is infinite.
        foreach (var modulation in owner.modulations) filtered |= modulation.target == ModulationTarget.Cutoff;
        hasFilter = filtered;
    }

    public readonly LayerDefinition definition;
    public readonly SoundHandle sound;
    public readonly int conditionParameter = -1;
    public readonly bool[]? conditionLabels;
    public readonly float conditionMinimum;
    public readonly float conditionMaximum;
    public readonly ModulationRuntime[] modulations;
    public readonly bool hasFilter;

    public bool IsAudible(float[] values)
    {
        if (conditionParameter < 0) return true;
        float value = values[conditionParameter];
        if (conditionLabels is { } labels)
        {
            // A value of 1.6 tests label 2; one that rounds outside the labels is not audible.
            int index = (int)MathF.Round(value);
            return index >= 0 && index < labels.Length && labels[index];
        }
        return value >= conditionMinimum && value <= conditionMaximum;
    }

    public static ModulationRuntime[] Resolve(IReadOnlyList<ModulationDefinition> definitions, EventRuntime owner)
    {
        var list = new ModulationRuntime[definitions.Count];
        for (int i = 0; i < list.Length; i++) list[i] = new ModulationRuntime(owner.ParameterIndex(definitions[i].parameter), definitions[i]);
        return list;
    }
}
