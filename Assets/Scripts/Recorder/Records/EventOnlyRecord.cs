namespace Game.Recorder;

/// <summary>A signal captured at one moment of the run, without a pose.</summary>
public sealed class EventOnlyRecord : IRecord
{
    /// <summary>The very signal fired during the run, shared, or none.</summary>
    public object? originalEvent;

    /// <summary>The copy of <see cref="originalEvent"/> that a replay fires, flagged as a replay: made once with the record, fired by every pass of the replay.</summary>
    public object? replayEvent;

    /// <summary>A blank record, for a pool to fill later.</summary>
    public EventOnlyRecord()
    {
    }

    public EventOnlyRecord(float time, object? originalEvent = null) => Set(time, originalEvent);

    /// <summary>Stamps the record with <paramref name="time"/> and the signal, and forgets any copy made for an earlier one.</summary>
    public void Set(float time, object? originalEvent)
    {
        this.time = time;
        this.originalEvent = originalEvent;
        replayEvent = null;
    }

    public float time { get; set; }

    public bool hasEvent => originalEvent is not null;

    public bool AreEqualsIgnoreTime(IRecord other) => other is EventOnlyRecord record && ReferenceEquals(originalEvent, record.originalEvent);
}
