namespace Smoke.Tests;

/// <summary>
/// A test that needs a window. It runs under the display there is, or under a virtual X server; it is skipped only
/// on a developer's machine that has neither (never on CI, where a missing virtual X server is a failure).
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowRun.CanRun || WindowRun.IsCi) return;
        Skip = "No display and no xvfb-run on this machine (CI runs this test for real)";
    }
}
