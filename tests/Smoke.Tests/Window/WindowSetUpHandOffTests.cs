using Engine.Raylib;

namespace Smoke.Tests.Window;

/// <summary>
/// The window's set-up runs once, on the opening thread when it was given in time, else at the join: the main thread
/// gives it when the engine attaches, which a loaded machine reaches after the window is open (the first frame then
/// drew with no renderer).
/// </summary>
public class WindowSetUpHandOffTests
{
    [Theory]
    [InlineData("give, open, join", "opening thread")]
    [InlineData("open, give, join", "join")]
    [InlineData("open, join", "")]
    public void The_set_up_runs_once_on_the_opening_thread_or_else_at_the_join(string order, string runBy)
    {
        var handOff = new WindowSetUpHandOff();
        var ran = new List<string>();
        foreach (var step in order.Split(", "))
        {
            switch (step)
            {
                case "give": handOff.Give(() => ran.Add("set-up")); break;
                case "open": Run(handOff.TakeForOpeningThread(), "opening thread", ran); break;
                case "join": Run(handOff.TakeForJoin(), "join", ran); break;
            }
        }
        Run(handOff.TakeForJoin(), "a second join", ran);

        Assert.Equal(runBy.Length == 0 ? [] : ["set-up by " + runBy], ran);
    }

    private static void Run(Action? setUp, string by, List<string> ran)
    {
        if (setUp is null) return;
        setUp();
        ran[^1] += " by " + by;
    }
}
