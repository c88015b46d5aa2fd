namespace Game.Recorder;

/// <summary>A signal captured at one moment of the run, without a pose.</summary>
public sealed class EventOnlyRecord : IRecord
{
    /// <summary>The very signal fired during the run, shared, or none.</summary>
    public object? originalEvent;

    public EventOnlyRecord(float time, object? originalEvent = null)
    {
        this.time = time;
        this.originalEvent = originalEvent;
    }

    public float time { get; set; }

    public bool hasEvent => originalEvent is not null;

    public bool AreEqualsIgnoreTime(IRecord other) => other is EventOnlyRecord record && ReferenceEquals(originalEvent, record.originalEvent);
}
