namespace Smoke.Tests.Input;

/// <summary>
/// A test that drives the game's window with real X input: it needs Xvfb and xdotool. It is skipped only on a
/// developer's machine without them (never on CI, which installs both).
/// </summary>
public sealed class WindowInputFactAttribute : FactAttribute
{
    public WindowInputFactAttribute()
    {
        if (VirtualDisplay.Xvfb is not null && Xdotool.Path is not null || WindowRun.IsCi) return;
        Skip = "Xvfb or xdotool is missing on this machine (CI runs this test for real)";
    }
}
