using Game.Puzzle;

namespace Game.Recorder;

/// <summary>
/// Records a moving block: its pose every frame and each signal it sends as a reacting block, which the replay
/// fires again flagged as a replay.
/// </summary>
public sealed class ObjectRecordAndReplay : AbstractRecordAndReplay<FrameRecord>
{
    // A block records only while it moves: four seconds of motion each, shared with the other blocks of the level.
    protected override int recordsReserved => 4 * 60;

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
        record.replayEvent = null;
        return true;
    }

    protected override void Restore(FrameRecord record) => node.SetPositionAndRotation(record.position, record.rotation);

    protected override void ReplayProcessEvent(FrameRecord currentRecord)
    {
        if (currentRecord.originalEvent is not TriggerReactEvent recorded) return;
        // The signal's own replayed copy, made with it, fired by every pass of the replay.
        currentRecord.replayEvent ??= recorded.AsReplay();
        signalBus.Fire((TriggerReactEvent)currentRecord.replayEvent);
    }

    private void OnTriggerReactEventReceived(TriggerReactEvent e)
    {
        if (e.isReplay || e.sender != node) return;
        // Only a recording keeps signals: one sent outside it would land after the final record, out of time order.
        if (gameRecorderService.state != GameRecorderService.State.Recording) return;
        var record = NewFrameRecord(gameRecorderService.currentTime);
        record.RecordEvent(e);
        // The replay's copy is the signal's own, made with it (a block's kept signals come with theirs), so neither
        // the capture nor a pass of the replay makes one.
        record.replayEvent = e.AsReplay();
        AddRecord(record);
    }
}
