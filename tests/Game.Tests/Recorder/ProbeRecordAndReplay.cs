using Engine.Composition;
using Engine.Core;
using Game.Recorder;

namespace Game.Tests.Recorder;

/// <summary>A recorded node whose records the test writes by hand; it notes what the replay restores and re-fires, frame by frame.</summary>
public sealed class ProbeRecordAndReplay : AbstractRecordAndReplay<FrameRecord>
{
    [Inject] private Time _time = null!;

    /// <summary>(frame, index of the record) for each restore.</summary>
    public List<(int frame, int index)> restored = [];

    /// <summary>(frame, index of the record) for each re-fire, in call order.</summary>
    public List<(int frame, int index)> processed = [];

    public void Put(params float[] times)
    {
        _records.Clear();
        foreach (var t in times) AddRecord(new FrameRecord(t, node));
    }

    protected override FrameRecord CreateFrameRecord(float time) => new(time, node);

    // Only hand-made records.
    protected override void RecordFrame()
    {
    }

    protected override void StopRecord()
    {
    }

    protected override void Restore(FrameRecord record) => restored.Add((_time.frameCount, _records.IndexOf(record)));

    protected override void ReplayProcessEvent(FrameRecord currentRecord) => processed.Add((_time.frameCount, _records.IndexOf(currentRecord)));
}
