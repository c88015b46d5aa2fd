/*
 * Adds a Physics property to EngineRuntime that fetches the PhysicsModule on each read.
 */
using Engine.Core;

namespace Engine.Physics;

/// <summary><c>runtime.Physics</c>: the runtime's physics module.</summary>
public static class PhysicsRuntimeExtension
{
    extension(EngineRuntime runtime)
    {
        public PhysicsModule Physics => runtime.Module<PhysicsModule>();
    }
}
