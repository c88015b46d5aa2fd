using Game.Booster;

namespace Game.Recorder;

/// <summary>
/// Records the signals of a bumper or a portal gate, without a pose; the replay fires them again flagged as a
/// replay.
/// </summary>
public sealed class BoosterEventRecordAndReplay : AbstractRecordAndReplay<EventOnlyRecord>
{

    protected override void Start()
    {
        base.Start();
        signalBus.Subscribe<BoosterReactEvent>(OnBoosterReactEventReceived, destroyCancellationToken);
    }

    protected override EventOnlyRecord CreateFrameRecord(float time) => new(time);

    // Only the captured signals are kept: no samples, no final record.
    protected override void RecordFrame()
    {
    }

    protected override void StopRecord()
    {
    }

    protected override void ReplayProcessEvent(EventOnlyRecord currentRecord)
    {
        if (currentRecord.originalEvent is BoosterReactEvent recorded) signalBus.Fire(new BoosterReactEvent(recorded, isReplay: true));
    }

    private void OnBoosterReactEventReceived(BoosterReactEvent e)
    {
        if (e.isReplay || e.sender?.node != node) return;
        // Only a recording keeps signals: one sent outside it would land after the last record, out of time order.
        if (gameRecorderService.state != GameRecorderService.State.Recording) return;
        AddRecord(new EventOnlyRecord(gameRecorderService.currentTime, e));
    }
}
