using Engine.Scenes;

namespace Game.Recorder;

/// <summary>A node's pose, with the signal the node sent at that moment, if any.</summary>
public sealed class FrameRecord : AbstractFrameRecord
{
    /// <summary>The very signal fired during the run, shared, or none.</summary>
    public object? originalEvent;

    /// <summary>The copy of <see cref="originalEvent"/> that a replay fires, flagged as a replay: made once with the record, fired by every pass of the replay.</summary>
    public object? replayEvent;

    /// <summary>A blank record, for a pool to fill later.</summary>
    public FrameRecord()
    {
    }

    public FrameRecord(float time, Node node) : base(time, node)
    {
    }

    public bool hasEvent => originalEvent is not null;

    /// <summary>Carries <paramref name="signal"/> from now on; a copy made for an earlier signal is forgotten.</summary>
    public void RecordEvent(object signal)
    {
        originalEvent = signal;
        replayEvent = null;
    }

    public override bool AreEqualsIgnoreTime(IRecord other) =>
        base.AreEqualsIgnoreTime(other) && other is FrameRecord frame && ReferenceEquals(originalEvent, frame.originalEvent);
}
