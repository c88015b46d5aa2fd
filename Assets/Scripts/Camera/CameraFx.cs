/*
 * Start subscribes to TriggerReactEvent under the component's destroy token, and the handler turns
 * each StartCancel into one impulse.
 */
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

    protected override void Start()
    {
        if (_signalBus is null)
        {
            // With no bus there is nothing to react to, so the component switches off without
            // logging an error.
            enabled = false;
            return;
        }
        if (_impulseSource is null)
        {
            log.Error("CameraFx on " + node.GetPath() + " has no impulse source");
            // Leaving before Subscribe is what lets the handler use the source without a null
            // check.
            return;
        }
        _signalBus.Subscribe<TriggerReactEvent>(OnTriggerReact, destroyCancellationToken);
    }

    private void OnTriggerReact(TriggerReactEvent e)
    {
        if (e.type == TriggerReactEvent.Type.StartCancel) _impulseSource!.GenerateImpulse();
    }
}
