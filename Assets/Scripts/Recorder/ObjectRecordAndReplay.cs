using Game.Puzzle;

namespace Game.Recorder;

/// <summary>
/// Records a moving block: its pose every frame and each signal it sends as a reacting block, which the replay
/// fires again flagged as a replay.
/// </summary>
public sealed class ObjectRecordAndReplay : AbstractRecordAndReplay<FrameRecord>
{

    protected override void Start()
    {
        base.Start();
        signalBus.Subscribe<TriggerReactEvent>(OnTriggerReactEventReceived, destroyCancellationToken);
    }

    protected override FrameRecord CreateFrameRecord(float time) => new(time, node);

    protected override bool RecaptureFrameRecord(FrameRecord record, float time)
    {
        record.CapturePose(time, node);
        record.originalEvent = null;
        return true;
    }

    protected override void Restore(FrameRecord record) => node.SetPositionAndRotation(record.position, record.rotation);

    protected override void ReplayProcessEvent(FrameRecord currentRecord)
    {
        if (currentRecord.originalEvent is TriggerReactEvent recorded) signalBus.Fire(new TriggerReactEvent(recorded, isReplay: true));
    }

    private void OnTriggerReactEventReceived(TriggerReactEvent e)
    {
        if (e.isReplay || e.sender != node) return;
        // Only a recording keeps signals: one sent outside it would land after the final record, out of time order.
        if (gameRecorderService.state != GameRecorderService.State.Recording) return;
        var record = CreateFrameRecord(gameRecorderService.currentTime);
        record.RecordEvent(e);
        AddRecord(record);
    }
}
