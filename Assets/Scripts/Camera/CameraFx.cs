using Engine.Composition;
using Engine.Rendering;
using Engine.Scenes;
using Game.Puzzle;

namespace Game.Camera;

/// <summary>Shakes the camera when a reacting block starts cancelling its move, in play and in replays alike.</summary>
public sealed class CameraFx : Component
{
    [SceneData] private ImpulseSource? _impulseSource = null;
    [Inject(optional = true)] private SignalBus? _signalBus = null;
    private bool _subscribed;

    protected override void Start()
    {
        if (_signalBus is null)
        {
            enabled = false;
            return;
        }
        if (_impulseSource is null)
        {
            log.Error("CameraFx on " + node.GetPath() + " has no impulse source");
            return;
        }
        _signalBus.Subscribe<TriggerReactEvent>(OnTriggerReact);
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        _signalBus!.Unsubscribe<TriggerReactEvent>(OnTriggerReact);
        _subscribed = false;
    }

    private void OnTriggerReact(TriggerReactEvent e)
    {
        if (e.type == TriggerReactEvent.Type.StartCancel) _impulseSource!.GenerateImpulse();
    }
}
