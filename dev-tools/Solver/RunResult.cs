using Game.Common;

namespace Tests.Scripts.Solver;

/// <summary>How one candidate run ended.</summary>
public enum RunEnd
{
    /// <summary>The ball crossed the finishing line.</summary>
    Won = 0,

    /// <summary>The ball failed (fell, left the view, stopped).</summary>
    Failed = 1,

    /// <summary>The ball was never sent off within the launch window.</summary>
    Idle = 2,

    /// <summary>The ball still rolled at the run's time limit.</summary>
    TimedOut = 3,

    /// <summary>The game logged an error, or the replay could not go on.</summary>
    Error = 4,
}

/// <summary>
/// What one run of a schedule gave. Frames count from the replay's start (the frame a tap at 0 s lands on), so a
/// tap of frame k lands on frame k: a tap can change the run only if it lands before <see cref="endFrame"/>.
/// </summary>
/// <param name="endFrame">the frame the run ended on: the ball crossed the line or failed; the end of the launch window; the time limit</param>
/// <param name="launchFrame">the frame the ball was sent off on, -1 when it never was</param>
/// <param name="effectiveTaps">the taps that did something: launched the ball or started a block's step</param>
/// <param name="progress">how near the ball came to the finishing line, from 0 (never nearer than at its launch) to 1</param>
/// <param name="pieces">how many pieces of the course (blocks, moving blocks, bumpers) the ball rolled on</param>
/// <param name="frames">every frame the run took, the boot and the level's entry included: what the budget counts</param>
/// <param name="trajectory">a hash of the ball's positions frame by frame while it rolled, bit for bit</param>
/// <param name="problem">for <see cref="RunEnd.Error"/>: what went wrong, one line</param>
public sealed record RunResult(
    RunEnd end,
    int endFrame,
    int launchFrame,
    int effectiveTaps,
    int score,
    LevelMedal medal,
    double progress,
    int pieces,
    int frames,
    ulong trajectory,
    string? problem = null)
{
    public bool launched => launchFrame >= 0;
}
