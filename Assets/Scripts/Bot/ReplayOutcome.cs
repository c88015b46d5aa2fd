using Game.Common;

namespace Game.Bot;

/// <summary>How a bot replay ended: a value its callers decide on, never the text of a log line.</summary>
public abstract record ReplayOutcome
{
    private ReplayOutcome()
    {
    }

    /// <summary>Every input of the record was replayed; what the level makes of them comes after.</summary>
    public sealed record Replayed : ReplayOutcome;

    /// <summary>The level was won, with this medal.</summary>
    public sealed record Won(LevelMedal medal) : ReplayOutcome;

    /// <summary>The replay could not go on, or the run failed.</summary>
    /// <param name="reason">what went wrong, one line</param>
    /// <param name="place">where in the recording the cause lies ("$.records[2].target"), when it lies there</param>
    public sealed record Failed(string reason, string? place = null) : ReplayOutcome;

    /// <summary>Something awaited did not happen in time.</summary>
    /// <param name="what">what did not happen, as a clause the time limit ends ("Scenes/Levels/MoonLevel01 did not let the player act")</param>
    public sealed record TimedOut(string what, float seconds) : ReplayOutcome;

    /// <summary>The recording file could not be read; <paramref name="message"/> names it and the place.</summary>
    public sealed record Unreadable(string message) : ReplayOutcome;

    /// <summary>The replay was cancelled (a command, a scene starting to hide, a clear).</summary>
    public sealed record Canceled : ReplayOutcome;
}
