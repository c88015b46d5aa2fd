namespace Engine.Raylib;

/// <summary>
/// Who runs the window's set-up: the opening thread, if it was given before that thread came to it, else the join.
/// The set-up is given by the main thread when the engine attaches the backend, which under load may come after the
/// window is open; it must then still run, once.
/// </summary>
internal sealed class WindowSetUpHandOff
{
    private readonly object _gate = new();
    private Action? _setUp;
    private bool _taken;

    public void Give(Action setUp)
    {
        lock (_gate)
        {
            if (_setUp is not null) throw new InvalidOperationException("The window's set-up is given once");
            _setUp = setUp;
        }
    }

    /// <summary>The opening thread, once the window is open: the set-up if it was given by now, else null (the join runs it).</summary>
    public Action? TakeForOpeningThread()
    {
        lock (_gate)
        {
            if (_setUp is null || _taken) return null;
            _taken = true;
            return _setUp;
        }
    }

    /// <summary>The join: the set-up the opening thread did not take, or null.</summary>
    public Action? TakeForJoin()
    {
        lock (_gate)
        {
            if (_setUp is null || _taken) return null;
            _taken = true;
            return _setUp;
        }
    }
}
