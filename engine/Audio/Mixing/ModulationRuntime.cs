using Engine.Audio.Project;

namespace Engine.Audio.Mixing;

/// <summary>A parameter curve with its parameter resolved to the event's local index.</summary>
internal readonly struct ModulationRuntime(int parameter, ModulationDefinition curve)
{
    public readonly int parameter = parameter;
    public readonly ModulationTarget target = curve.target;
    public readonly ModulationDefinition curve = curve;
}
