using Engine.Hosting;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Opens the window. Under Mesa's software OpenGL that is a quarter of a second of the start, so on Linux it is done
/// on a thread of its own while the main thread composes the first scene; the GL context then moves to the thread
/// that joins (the frame loop's). Elsewhere, or when the window library's functions cannot be reached, it opens on
/// the calling thread at once.
/// </summary>
internal sealed unsafe class WindowOpening
{
    private readonly Thread? _thread;
    private readonly nint _makeContextCurrent;
    private nint _context;
    private bool _ready;
    private Exception? _failure;
    private bool _joined;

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
                // the context is let go here, to be made current again on the thread that joins
                _context = ((delegate* unmanaged[Cdecl]<nint>)getCurrentContext)();
                ((delegate* unmanaged[Cdecl]<nint, void>)_makeContextCurrent)(0);
            }
            catch (Exception e)
            {
                _failure = e;
            }
        }) { Name = "Window opening", IsBackground = true };
        _thread.Start();
    }

    /// <param name="display">the connection that found the display; closed once the window is open (see <see cref="X11Display"/>)</param>
    public static WindowOpening Start(ConfigFlags flags, int width, int height, string title, IDisposable? display)
    {
        var functions = RaylibNativeLibrary.FindHiddenFunctions(["glfwGetCurrentContext", "glfwMakeContextCurrent"], out _);
        return functions is null
            ? new WindowOpening(flags, width, height, title, display, inBackground: false, 0, 0)
            : new WindowOpening(flags, width, height, title, display, inBackground: true, functions[0], functions[1]);
    }

    /// <summary>Waits for the window and makes its context current here; a window that did not open throws.</summary>
    public void Join()
    {
        if (_joined) return;
        _joined = true;
        _thread?.Join();
        if (_failure is not null) throw new NoWindowException("No window could be opened: " + _failure.Message);
        if (!_ready) throw new NoWindowException("No window could be opened (is there a display?). Run with --headless to play without one.");
        if (_thread is not null) ((delegate* unmanaged[Cdecl]<nint, void>)_makeContextCurrent)(_context);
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
