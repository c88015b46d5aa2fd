/*
 * Start runs the base class's own start first, then subscribes under the destroy token, so each
 * WinLevelEvent calls the inherited Play.
 */
using Engine.Composition;
using Game.Level;
using Kestrelworks.Camera;

namespace Game.Camera;

/// <summary>Punches its volume when the level is won.</summary>
public sealed class CameraWinFx : CameraVolumePunchFx
{
    [Inject] private SignalBus _signalBus = null!;

    protected override void Start()
    {
        base.Start();
        _signalBus.Subscribe<WinLevelEvent>(OnWinLevelEvent, destroyCancellationToken);
    }

    private void OnWinLevelEvent(WinLevelEvent e) => Play();
}
