using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// A connection to the X display, made before raylib's window library tries: that library ends the process with a
/// crash when the display cannot be opened, instead of an error we could report. The connection stays open until
/// the window is: an X server may turn away a connection made the moment another one of the process closed.
/// </summary>
internal sealed unsafe class X11Display : IDisposable
{
    public const string Advice = "run with --headless, or under xvfb-run for a virtual one";

    private readonly nint _close;
    private nint _connection;

    private X11Display(nint connection, nint close)
    {
        _connection = connection;
        _close = close;
    }

    /// <summary>
    /// The open connection; null where raylib does not use X11, or with <paramref name="problem"/> saying (to the
    /// player) why no window can open here.
    /// </summary>
    public static X11Display? Connect(out string? problem)
    {
        problem = null;
        // Raylib's window library speaks X11 on these systems (Wayland desktops give it a DISPLAY too).
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) problem = NoDisplay("DISPLAY is not set");
        else if (!NativeLibrary.TryLoad("libX11.so.6", out nint x11)) problem = NoDisplay("the X11 library libX11.so.6 is not installed");
        else if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out nint open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out nint close))
            problem = NoDisplay("libX11.so.6 has no XOpenDisplay");
        else if (Open(open) is var connection && connection != 0)
        {
            // the window library crashes too on a server without OpenGL
            if (!NativeLibrary.TryGetExport(x11, "XQueryExtension", out nint query) || HasExtension(query, connection, "GLX"u8))
                return new X11Display(connection, close);
            ((delegate* unmanaged[Cdecl]<nint, int>)close)(connection);
            problem = NoDisplay("the X server at DISPLAY=" + display + " has no OpenGL (GLX)");
        }
        else problem = NoDisplay("no X server answers at DISPLAY=" + display);
        return null;
    }

    private static bool HasExtension(nint query, nint connection, ReadOnlySpan<byte> name)
    {
        Span<byte> zeroEnded = stackalloc byte[name.Length + 1];
        name.CopyTo(zeroEnded);
        int opcode, firstEvent, firstError;
        fixed (byte* text = zeroEnded)
            return ((delegate* unmanaged[Cdecl]<nint, byte*, int*, int*, int*, int>)query)(connection, text, &opcode, &firstEvent, &firstError) != 0;
    }

    // A server whose last client just left (a game's window closed to make the next one) resets and turns
    // connections away for a moment: ask again for up to a second before saying there is none.
    private static nint Open(nint open)
    {
        for (int attempt = 0; ; attempt++)
        {
            nint connection = ((delegate* unmanaged[Cdecl]<byte*, nint>)open)(null);
            if (connection != 0 || attempt == RetryCount) return connection;
            Thread.Sleep(RetryMilliseconds);
        }
    }

    private const int RetryCount = 20;
    private const int RetryMilliseconds = 50;

    private static string NoDisplay(string why) => "No display (" + why + "): " + Advice;

    public void Dispose()
    {
        if (_connection == 0) return;
        ((delegate* unmanaged[Cdecl]<nint, int>)_close)(_connection);
        _connection = 0;
    }
}
