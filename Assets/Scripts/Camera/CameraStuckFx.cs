using Engine.Composition;
using Game.Puzzle;
using Kestrelworks.Camera;

namespace Game.Camera;

/// <summary>Punches its volume when a tap finds no action left or a block springs back, in replays too.</summary>
public sealed class CameraStuckFx : CameraVolumePunchFx
{
    [Inject] private SignalBus _signalBus = null!;

    protected override void Start()
    {
        base.Start();
        _signalBus.Subscribe<TriggerReactEvent>(OnTriggerReactEvent, destroyCancellationToken);
        _signalBus.Subscribe<TriggerEvent>(OnTriggerEvent, destroyCancellationToken);
    }

    private void OnTriggerReactEvent(TriggerReactEvent e)
    {
        if (e.type == TriggerReactEvent.Type.StartCancel) Play();
    }

    private void OnTriggerEvent(TriggerEvent e)
    {
        if (e.type == TriggerEvent.Type.UserInteractWithNoActionLeft) Play();
    }
}
