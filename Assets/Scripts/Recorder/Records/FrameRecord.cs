using Engine.Scenes;

namespace Game.Recorder;

/// <summary>A node's pose, with the signal the node sent at that moment, if any.</summary>
public sealed class FrameRecord : AbstractFrameRecord
{
    /// <summary>The very signal fired during the run, shared, or none.</summary>
    public object? originalEvent;

    public FrameRecord(float time, Node node) : base(time, node)
    {
    }

    public bool hasEvent => originalEvent is not null;

    public void RecordEvent(object signal) => originalEvent = signal;

    public override bool AreEqualsIgnoreTime(IRecord other) =>
        base.AreEqualsIgnoreTime(other) && other is FrameRecord frame && ReferenceEquals(originalEvent, frame.originalEvent);
}
