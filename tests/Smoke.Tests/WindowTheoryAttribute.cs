namespace Smoke.Tests;

/// <summary>A table of cases that need a window, run or skipped as <see cref="WindowFactAttribute"/> is.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (WindowRun.CanRun || WindowRun.IsCi) return;
        Skip = "No display and no xvfb-run on this machine (CI runs this test for real)";
    }
}
