namespace Smoke.Tests.Input;

/// <summary>A table of cases that drive the game's window with real X input: skipped as <see cref="WindowInputFactAttribute"/> is.</summary>
public sealed class WindowInputTheoryAttribute : TheoryAttribute
{
    public WindowInputTheoryAttribute()
    {
        if (new WindowInputFactAttribute().Skip is { } reason) Skip = reason;
    }
}
