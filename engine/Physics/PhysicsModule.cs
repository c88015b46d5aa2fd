using Engine.Core;

namespace Engine.Physics;

/// <summary>The physics world of the runtime, stepped single-threaded at the fixed step.</summary>
public sealed class PhysicsModule : IEngineModule
{
    public SimulationMode simulationMode { get; set; } = SimulationMode.Automatic;

    public void Attach(EngineRuntime runtime)
    {
    }
}
