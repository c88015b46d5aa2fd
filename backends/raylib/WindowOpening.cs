using System.Runtime.ExceptionServices;
using Engine.Hosting;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Opens the window. Under Mesa's software OpenGL that is a quarter of a second of the start, so on Linux it is done
/// on a thread of its own while the main thread makes the engine and composes the first scene; the window's GL
/// resources (<see cref="ThenSetUp"/>) are made on that thread too, right after it opens. The GL context then moves
/// to the thread that joins (the frame loop's). Elsewhere, or when the window library's functions cannot be reached,
/// the window opens on the calling thread at once and is set up at the join.
/// </summary>
internal sealed unsafe class WindowOpening
{
    private readonly Thread? _thread;
    private readonly nint _makeContextCurrent;
    private readonly WindowSetUpHandOff _setUp = new();
    private nint _context;
    private bool _ready;
    private Exception? _failure;
    private bool _joined;
    private bool _closed;

    private WindowOpening(ConfigFlags flags, int width, int height, string title, IDisposable? display, bool inBackground,
        nint getCurrentContext, nint makeContextCurrent)
    {
        _makeContextCurrent = makeContextCurrent;
        if (!inBackground)
        {
            Open(flags, width, height, title, display);
            return;
        }
        _thread = new Thread(() =>
        {
            try
            {
                Open(flags, width, height, title, display);
                if (!_ready) return;
                _setUp.TakeForOpeningThread()?.Invoke();
            }
            catch (Exception e)
            {
                _failure = e;
            }
            finally
            {
                // the context is let go here, to be made current again on the thread that joins
                if (_ready)
                {
                    _context = ((delegate* unmanaged[Cdecl]<nint>)getCurrentContext)();
                    ((delegate* unmanaged[Cdecl]<nint, void>)_makeContextCurrent)(0);
                }
            }
        }) { Name = "Window opening", IsBackground = true };
        _thread.Start();
    }

    /// <summary>The window library's functions that move the GL context from the opening thread to the frame loop's.</summary>
    public static readonly string[] ContextFunctionNames = ["glfwGetCurrentContext", "glfwMakeContextCurrent"];

    /// <param name="display">the connection that found the display; closed once the window is open (see <see cref="X11Display"/>)</param>
    /// <param name="functions">the addresses of <see cref="ContextFunctionNames"/>; null opens the window on the calling thread</param>
    public static WindowOpening Start(ConfigFlags flags, int width, int height, string title, IDisposable? display, nint[]? functions)
    {
        return functions is null
            ? new WindowOpening(flags, width, height, title, display, inBackground: false, 0, 0)
            : new WindowOpening(flags, width, height, title, display, inBackground: true, functions[0], functions[1]);
    }

    /// <summary>
    /// The window's own GL work (shader programs, meshes, the icon), with its context current: on the opening thread
    /// once the window is open, or at <see cref="Join"/> when it is given too late for that.
    /// </summary>
    public void ThenSetUp(Action setUp) => _setUp.Give(setUp);

    /// <summary>
    /// Waits for the window, makes its context current here and runs a set-up the opening thread did not take. A window
    /// that did not open throws <see cref="NoWindowException"/>; a set-up that failed throws the content's error as it
    /// is (a broken file) and anything else as <see cref="NoWindowException"/>; every later call throws the same.
    /// </summary>
    public void Join()
    {
        if (!_joined)
        {
            _joined = true;
            _thread?.Join();
            if (_ready && _thread is not null) ((delegate* unmanaged[Cdecl]<nint, void>)_makeContextCurrent)(_context);
            if (_failure is null && _ready)
            {
                try
                {
                    _setUp.TakeForJoin()?.Invoke();
                }
                catch (Exception e)
                {
                    _failure = e;
                }
            }
        }
        if (_failure is not null) Rethrow(_failure, _ready);
        if (!_ready) throw new NoWindowException("No window could be opened (is there a display?). Run with --headless to play without one.");
    }

    /// <summary>
    /// Waits for a window still opening and closes it, whether it opened, failed to set up or never came;
    /// <paramref name="release"/> lets go of what was made for it, with its context current, before it closes.
    /// </summary>
    public void Close(Action? release = null)
    {
        if (_closed) return;
        _closed = true;
        if (!_joined)
        {
            _joined = true;
            _thread?.Join();
            if (_ready && _thread is not null) ((delegate* unmanaged[Cdecl]<nint, void>)_makeContextCurrent)(_context);
        }
        if (!_ready) return;
        release?.Invoke();
        RL.CloseWindow();
    }

    private static void Rethrow(Exception failure, bool opened)
    {
        if (failure is NoWindowException) ExceptionDispatchInfo.Throw(failure);
        if (ContentException.In(failure) is { } content) ExceptionDispatchInfo.Throw(content);
        throw new NoWindowException((opened ? "The window could not be set up: " : "No window could be opened: ") + failure.Message);
    }

    private void Open(ConfigFlags flags, int width, int height, string title, IDisposable? display)
    {
        try
        {
            RL.SetConfigFlags(flags);
            RL.InitWindow(width, height, title);
            _ready = RL.IsWindowReady();
        }
        finally
        {
            display?.Dispose();
        }
    }
}
