namespace Game.Tests.LevelRun;

/// <summary>Action ids no other test uses: the score's last id is shared by every level of the process.</summary>
public static class ActionIds
{
    private static int _next = 1_000_000;

    public static int Next() => Interlocked.Increment(ref _next);
}
