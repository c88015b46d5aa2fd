namespace Engine.Raylib;

/// <summary>
/// The monitor's pixel density and the window's pixel scale, asked of the window system again only when the window's
/// size or full-screen state changes, or every <see cref="RefreshFrames"/> frames otherwise (a window dragged to
/// another monitor): finding the monitor under the window takes round trips to the X server, over half a
/// millisecond each frame.
/// </summary>
internal sealed class MonitorDensity
{
    public const int RefreshFrames = 30;

    private readonly Func<(float dpi, float pixelScale)> _query;
    private int _framesSinceQuery = int.MaxValue;
    private int _width, _height;
    private bool _fullScreen;
    private (float dpi, float pixelScale) _last;

    public MonitorDensity(Func<(float dpi, float pixelScale)> query) => _query = query;

    /// <summary>Called once a frame with the window's size and state; the density and scale it is at.</summary>
    public (float dpi, float pixelScale) Read(int width, int height, bool fullScreen)
    {
        if (_framesSinceQuery >= RefreshFrames - 1 || width != _width || height != _height || fullScreen != _fullScreen)
        {
            _last = _query();
            _framesSinceQuery = 0;
            _width = width;
            _height = height;
            _fullScreen = fullScreen;
        }
        else
        {
            _framesSinceQuery++;
        }
        return _last;
    }
}
