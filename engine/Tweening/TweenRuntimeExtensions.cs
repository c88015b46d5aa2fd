using Engine.Core;
using Engine.Scenes;

namespace Engine.Tweening;

public static class TweenRuntimeExtensions
{
    extension(EngineRuntime runtime)
    {
        /// <summary>The runtime's tween manager (the tween module must be installed).</summary>
        public TweenManager Tweens => runtime.Module<TweenModule>().Manager;
    }

    extension(Component component)
    {
        public TweenManager Tweens => component.Runtime.Module<TweenModule>().Manager;
    }
}
