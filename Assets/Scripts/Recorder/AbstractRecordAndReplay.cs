using Engine.Composition;
using Engine.Scenes;
using Kestrelworks.Common;

namespace Game.Recorder;

/// <summary>
/// Records one node of the run while the recorder records, and puts it back while the recorder replays. Keeps, for
/// the current run only, the records stamped with the recorder's playhead, in the order taken.
/// </summary>
/// <remarks>
/// Sampling and restoring run in the late hook, after the recorder's clock stepped in the frame's update, so a
/// replay frame always reads the window that the playhead crossed in that frame.
/// </remarks>
public abstract class AbstractRecordAndReplay<T> : Component where T : class, IRecord, new()
{
    /// <summary>At most one sample per 1/61 s: every frame at 60 frames per second.</summary>
    protected const float _minimumTimeBetweenTwoRecords = 1f / 61f;

    protected readonly List<T> _records = new(256);
    [Inject] protected GameRecorderService gameRecorderService = null!;
    [Inject] protected SignalBus signalBus = null!;

    // Spare records shared with the other components of this kind, for the whole run.
    private RecordPool<T>? _pool;

    /// <summary>The records of the last recording, in the order taken.</summary>
    public IReadOnlyList<T> records => _records;

    /// <summary>Records taken from the shared pool's stock when the component starts: what one recording is expected to use.</summary>
    protected virtual int recordsReserved => 64;

    protected override void Start()
    {
        _pool = gameRecorderService.RecordPool<T>();
        _pool.Reserve(recordsReserved);
        signalBus.Subscribe<GameRecorderServiceEvent>(OnGameRecorderServiceEventReceived, destroyCancellationToken);
    }

    protected override void OnDestroy()
    {
        // The level goes: its records serve the next one.
        if (_pool is null) return;
        _pool.ReturnAll(_records);
        _pool.Unreserve(recordsReserved);
        _pool = null;
    }

    protected override void LateUpdate()
    {
        if (gameRecorderService.IsRecording() && !gameRecorderService.RecordingIsPaused()) RecordFrame();
        else if (gameRecorderService.IsReplaying()) ReplayFrame();
    }

    /// <summary>Puts the node into the recorded pose.</summary>
    protected virtual void Restore(T record)
    {
    }

    /// <summary>Fires again what the record carries.</summary>
    protected virtual void ReplayProcessEvent(T currentRecord)
    {
    }

    /// <summary>
    /// Takes one sample: none within 1/61 s of the last record, and a still stretch is kept as its first two
    /// samples plus a third one stretched to the latest identical sample.
    /// </summary>
    protected virtual void RecordFrame()
    {
        float time = gameRecorderService.currentTime;
        int count = _records.Count;
        // The spacing test reads only the time, so it is made before a record is built.
        if (count > 0 && time - _records[count - 1].time < _minimumTimeBetweenTwoRecords) return;
        var sample = NewFrameRecord(time);
        if (count >= 3
            && sample.AreEqualsIgnoreTime(_records[count - 1])
            && sample.AreEqualsIgnoreTime(_records[count - 2])
            && sample.AreEqualsIgnoreTime(_records[count - 3]))
        {
            _records[count - 1].time = time;
            _pool?.Return(sample);
            return;
        }
        _records.Add(sample);
    }

    /// <summary>A record of the node's present state stamped with <paramref name="time"/>.</summary>
    protected abstract T CreateFrameRecord(float time);

    /// <summary>
    /// Refills a spare record with the node's present state, every field as <see cref="CreateFrameRecord"/> would
    /// set it; false when this kind of record cannot be refilled (a new one is then made).
    /// </summary>
    protected virtual bool RecaptureFrameRecord(T record, float time) => false;

    /// <summary>A record of the node's present state: a spare one refilled when the pool has one, else a new one.</summary>
    protected T NewFrameRecord(float time)
    {
        if (_pool is null) return CreateFrameRecord(time);
        var spare = _pool.Take();
        if (RecaptureFrameRecord(spare, time)) return spare;
        _pool.Return(spare);
        return CreateFrameRecord(time);
    }

    /// <summary>The recording ended: the list always ends with the pose at the recording's end time.</summary>
    protected virtual void StopRecord() => AddRecord(NewFrameRecord(gameRecorderService.currentTime));

    protected void AddRecord(T newRecord) => _records.Add(newRecord);

    public void StartRecord()
    {
        if (_pool is null) _records.Clear();
        else _pool.ReturnAll(_records);
    }

    public void StartReplay()
    {
    }

    public void OnGameRecorderServiceEventReceived(GameRecorderServiceEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (e.type == GameRecorderServiceEvent.Type.StartRecord) StartRecord();
        else if (e.type == GameRecorderServiceEvent.Type.StopRecord) StopRecord();
    }

    /// <summary>
    /// Re-fires every record of the closed window between the recorder's previous and current playhead, in list
    /// order, then moves the node to the record nearest to the playhead when that is not the one nearest to where
    /// the frame began.
    /// </summary>
    public void ReplayFrame()
    {
        int count = _records.Count;
        if (count == 0) return;
        if (count == 1)
        {
            ReplayFrameCaseOnlyOneFrameRecorded();
            return;
        }
        float previous = gameRecorderService.previousTime;
        float current = gameRecorderService.currentTime;
        foreach (var record in GetRecordsBetween(previous, current)) ReplayProcessEvent(record);
        int from = GetRecordIndexClosestToTime(previous);
        int to = GetRecordIndexClosestToTime(current);
        if (from != to) Restore(_records[to]);
    }

    public void ReplayFrameCaseOnlyOneFrameRecorded()
    {
        var record = _records[0];
        if (!record.time.IsInRange(gameRecorderService.previousTime, gameRecorderService.currentTime)) return;
        ReplayProcessEvent(record);
        Restore(record);
    }

    /// <summary>The records whose time lies in the closed interval between the two times (either may be the larger), in list order.</summary>
    public RecordWindow<T> GetRecordsBetween(float previousTime, float currentTime)
    {
        float low = MathF.Min(previousTime, currentTime);
        float high = MathF.Max(previousTime, currentTime);
        int start = FirstIndexNotBefore(low);
        int end = FirstIndexAfter(high);
        return new RecordWindow<T>(_records, start, Math.Max(0, end - start));
    }

    /// <summary>The index of the record nearest to <paramref name="time"/>, the lowest on a tie; 0 for an empty list.</summary>
    public int GetRecordIndexClosestToTime(float time)
    {
        int count = _records.Count;
        if (count == 0) return 0;
        int next = FirstIndexNotBefore(time);
        int best;
        if (next >= count) best = count - 1;
        else if (next == 0) best = 0;
        else best = Distance(next - 1, time) <= Distance(next, time) ? next - 1 : next;
        // Distances grow away from the playhead on either side, so the lowest index of a tie lies just to the left.
        float bestDistance = Distance(best, time);
        while (best > 0 && Distance(best - 1, time) == bestDistance) best--;
        return best;
    }

    private float Distance(int index, float time) => MathF.Abs(_records[index].time - time);

    // Record times never decrease along the list: both look-ups bisect.
    private int FirstIndexNotBefore(float time)
    {
        int low = 0, high = _records.Count;
        while (low < high)
        {
            int mid = (low + high) >>> 1;
            if (_records[mid].time < time) low = mid + 1;
            else high = mid;
        }
        return low;
    }

    private int FirstIndexAfter(float time)
    {
        int low = 0, high = _records.Count;
        while (low < high)
        {
            int mid = (low + high) >>> 1;
            if (_records[mid].time <= time) low = mid + 1;
            else high = mid;
        }
        return low;
    }
}
