namespace Game.Recorder;

/// <summary>One sample of a recorded run, stamped with the recorder's playhead.</summary>
public interface IRecord
{
    /// <summary>The recorder's playhead, in seconds, when the record was taken.</summary>
    float time { get; set; }

    /// <summary>The same pose and the same event as <paramref name="other"/>, whatever their times.</summary>
    bool AreEqualsIgnoreTime(IRecord other);
}
