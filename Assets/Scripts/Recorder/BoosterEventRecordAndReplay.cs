using Engine.Composition;
using Engine.Core;
using Game.Booster;

namespace Game.Recorder;

/// <summary>
/// Records the signals of a bumper or a portal gate, without a pose; the replay fires them again flagged as a
/// replay, once each time the playhead crosses them.
/// </summary>
/// <remarks>
/// The replay window of a frame is closed at both ends, so a signal stamped on the boundary of two frames lies in
/// both windows; a bump would then be heard and shown twice in one pass. A signal fired at the end of one frame's
/// window is therefore not fired again at the start of the next, unless the playhead turned round in between.
/// </remarks>
public sealed class BoosterEventRecordAndReplay : AbstractRecordAndReplay<EventOnlyRecord>
{
    [Inject] private Time _time = null!;

    // The signals fired on the far end of the window of frame _boundaryFrame, played in _boundaryDirection.
    private readonly List<EventOnlyRecord> _boundary = new(2);
    private int _boundaryFrame = -1;
    private int _boundaryDirection;
    // The same for the frame being replayed.
    private readonly List<EventOnlyRecord> _nextBoundary = new(2);
    private int _nextBoundaryFrame = -1;
    private int _nextBoundaryDirection;

    protected override void Start()
    {
        base.Start();
        signalBus.Subscribe<BoosterReactEvent>(OnBoosterReactEventReceived, destroyCancellationToken);
    }

    // A few bumps or teleportations a run.
    protected override int recordsReserved => 8;

    protected override EventOnlyRecord CreateFrameRecord(float time) => new(time);

    protected override bool RecaptureFrameRecord(EventOnlyRecord record, float time)
    {
        record.Set(time, null);
        return true;
    }

    // Only the captured signals are kept: no samples, no final record.
    protected override void RecordFrame()
    {
    }

    protected override void StopRecord()
    {
    }

    protected override void ReplayProcessEvent(EventOnlyRecord currentRecord)
    {
        if (currentRecord.originalEvent is not BoosterReactEvent recorded) return;
        int frame = _time.frameCount;
        int direction = gameRecorderService.direction;
        TurnBoundary(frame, direction);
        if (_boundaryFrame == frame - 1 && _boundaryDirection == direction && _boundary.Contains(currentRecord)) return;
        if (currentRecord.time == gameRecorderService.currentTime) _nextBoundary.Add(currentRecord);
        // The signal's own replayed copy, made with it, fired by every pass of the replay.
        currentRecord.replayEvent ??= recorded.AsReplay();
        signalBus.Fire((BoosterReactEvent)currentRecord.replayEvent);
    }

    // The first signal of a new frame makes the last frame's far end the one to compare with.
    private void TurnBoundary(int frame, int direction)
    {
        if (_nextBoundaryFrame == frame) return;
        _boundary.Clear();
        if (_nextBoundaryFrame == frame - 1) _boundary.AddRange(_nextBoundary);
        _boundaryFrame = _nextBoundaryFrame;
        _boundaryDirection = _nextBoundaryDirection;
        _nextBoundary.Clear();
        _nextBoundaryFrame = frame;
        _nextBoundaryDirection = direction;
    }

    private void OnBoosterReactEventReceived(BoosterReactEvent e)
    {
        if (e.isReplay || e.sender?.node != node) return;
        // Only a recording keeps signals: one sent outside it would land after the last record, out of time order.
        if (gameRecorderService.state != GameRecorderService.State.Recording) return;
        var record = NewFrameRecord(gameRecorderService.currentTime);
        record.originalEvent = e;
        // The replay's copy is the signal's own, made with it, so neither the capture nor a pass of the replay makes one.
        record.replayEvent = e.AsReplay();
        AddRecord(record);
    }
}
