using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;

namespace Engine.Hosting;

/// <summary>Short ways to the modules a host (the executable, a test) uses most.</summary>
public static class EngineRuntimeModules
{
    extension(EngineRuntime runtime)
    {
        /// <summary>The physics module; throws when it is not installed.</summary>
        public PhysicsModule physics => runtime.Module<PhysicsModule>();

        /// <summary>The rendering module; throws when it is not installed.</summary>
        public RenderingModule rendering => runtime.Module<RenderingModule>();

        /// <summary>The tween manager (the tween module must be installed).</summary>
        public TweenManager tweens => runtime.Module<TweenModule>().manager;
    }
}
