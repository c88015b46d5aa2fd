using Game.Bot;

namespace Tests.Scripts.Solver;

/// <summary>One tap of a schedule: on which frame after the replay's start, on which target (its index in the level's targets).</summary>
public readonly record struct Tap(int frame, int target) : IComparable<Tap>
{
    public int CompareTo(Tap other) => frame != other.frame ? frame.CompareTo(other.frame) : target.CompareTo(other.target);
}

/// <summary>
/// Taps in time order, as a chain: a schedule is its parent with one tap more, so the thousands a search makes
/// share their beginnings instead of copying them.
/// </summary>
public sealed class Schedule
{
    public const int FramesPerSecond = 60;

    public static readonly Schedule Empty = new(null, default);

    private Schedule(Schedule? parent, Tap last)
    {
        this.parent = parent;
        this.last = last;
        count = parent is null ? 0 : parent.count + 1;
    }

    public Schedule? parent { get; }

    /// <summary>The latest tap; meaningless on the empty schedule.</summary>
    public Tap last { get; }

    public int count { get; }

    /// <summary>This schedule and one tap more, which must not come before the last one.</summary>
    public Schedule With(Tap tap)
    {
        if (count > 0 && tap.CompareTo(last) <= 0) throw new ArgumentException($"The tap {tap} does not come after {last}", nameof(tap));
        if (tap.frame < 0) throw new ArgumentOutOfRangeException(nameof(tap), "A tap comes at frame 0 or later");
        return new Schedule(this, tap);
    }

    public static Schedule Of(params Tap[] taps)
    {
        ArgumentNullException.ThrowIfNull(taps);
        var schedule = Empty;
        foreach (var tap in taps) schedule = schedule.With(tap);
        return schedule;
    }

    /// <summary>The taps, first to last.</summary>
    public Tap[] ToArray()
    {
        var taps = new Tap[count];
        var s = this;
        for (int i = count - 1; i >= 0; i--, s = s.parent!) taps[i] = s.last;
        return taps;
    }

    /// <summary>
    /// The time a recording gives a tap of this frame: seconds, to four decimals, so the file reads well; the bot
    /// recorder's millisecond of slack lands it on the frame all the same.
    /// </summary>
    public static float Seconds(int frame) => (float)Math.Round(frame / (double)FramesPerSecond, 4);

    /// <summary>The recording that replays this schedule: the bot recorder's record, in the file format of --replay.</summary>
    public BotRecorder.LevelRecord ToRecord(string scenePath, IReadOnlyList<string> targetIds)
    {
        ArgumentNullException.ThrowIfNull(targetIds);
        var record = new BotRecorder.LevelRecord(scenePath, 1f);
        foreach (var tap in ToArray()) record.records.Add(new BotRecorder.RecordEventData(Seconds(tap.frame), targetIds[tap.target]));
        return record;
    }

    /// <summary>"0.5 s ball, 0.8 s moon3-stepper".</summary>
    public string Describe(IReadOnlyList<string> targetIds)
    {
        ArgumentNullException.ThrowIfNull(targetIds);
        return count == 0 ? "no tap" : string.Join(", ", ToArray().Select(t => FormattableString.Invariant($"{Seconds(t.frame)} s {targetIds[t.target]}")));
    }
}
