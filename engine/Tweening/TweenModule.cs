using Engine.Core;
using Engine.Scenes;

namespace Engine.Tweening;

/// <summary>Puts the runtime's tween manager into the frame loop: physics-step tweens, then frame tweens.</summary>
public sealed class TweenModule : IEngineModule
{
    public TweenManager Manager { get; } = new();

    public void Attach(EngineServices services)
    {
        services.Add(Manager);
        var time = services.time;
        var log = services.log;
        Manager.WarningSink = log.Warning;
        Manager.ErrorSink = log.Error;
        Manager.IsTargetDestroyed = static target => target switch
        {
            Component c => c.isDestroyed,
            Node n => n.isDestroyed,
            _ => false,
        };
        services.loop.Register(FramePhase.PhysicsTweens, () => Manager.PhysicsUpdate(time.fixedDeltaTime), order: 0);
        services.loop.Register(FramePhase.FrameTweens, () => Manager.Update(time.deltaTime, time.unscaledDeltaTime));
    }
}
