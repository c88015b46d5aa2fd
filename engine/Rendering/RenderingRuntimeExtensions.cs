using Engine.Core;

namespace Engine.Rendering;

public static class RenderingRuntimeExtensions
{
    extension(EngineRuntime runtime)
    {
        /// <summary>The rendering module; throws when it is not installed.</summary>
        public RenderingModule Rendering => runtime.Module<RenderingModule>();
    }
}
