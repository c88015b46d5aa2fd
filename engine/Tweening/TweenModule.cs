/*
 * Attach shares one tween manager as a service, connects its log sinks and destroyed-target test,
 * then has the frame loop drive it.
 */
using Engine.Core;
using Engine.Scenes;

namespace Engine.Tweening;

/// <summary>Puts the runtime's tween manager into the frame loop: physics-step tweens, then frame tweens.</summary>
public sealed class TweenModule : IEngineModule
{
    public TweenManager manager { get; } = new();

    public void Attach(EngineServices services)
    {
        services.Add(manager);
        var time = services.time;
        var log = services.log;
        manager.warningSink = log.Warning;
        manager.errorSink = log.Error;
        // A target that is neither a Component nor a Node never counts as destroyed, so its tweens
        // are not killed on that ground.
        manager.isTargetDestroyed = static target => target switch
        {
            Component c => c.isDestroyed,
            Node n => n.isDestroyed,
            _ => false,
        };
        // Both callbacks read the step from time when they run, not once at attach.
        services.loop.Register(FramePhase.PhysicsTweens, () => manager.PhysicsUpdate(time.fixedDeltaTime), order: 0);
        services.loop.Register(FramePhase.FrameTweens, () => manager.Update(time.deltaTime, time.unscaledDeltaTime));
    }
}
