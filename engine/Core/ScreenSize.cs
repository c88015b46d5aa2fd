namespace Engine.Core;

/// <summary>A screen's size in pixels (the pointer's units).</summary>
public readonly record struct ScreenSize(int width, int height)
{
    /// <summary>The window's first size, and the screen of headless runs unless told otherwise.</summary>
    public static readonly ScreenSize Default = new(1280, 720);

    public override string ToString() => width + "x" + height;
}
