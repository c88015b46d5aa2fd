using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Input;
using RL = Raylib_cs.Raylib;
using unsafe KeyCallback = delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>;
using unsafe MouseButtonCallback = delegate* unmanaged[Cdecl]<nint, int, int, int, void>;
using unsafe ScrollCallback = delegate* unmanaged[Cdecl]<nint, double, double, void>;

namespace Engine.Raylib;

/// <summary>
/// Hears every mouse button and key transition the window library reports, in order. Raylib itself keeps only the
/// state at each frame, so a press and its release that both come between two frames (a touchpad tap) would vanish.
/// Our callbacks take the window library's place and call raylib's first, which goes on working as before.
/// </summary>
internal sealed unsafe class WindowInputCapture
{
    /// <summary>A transition as the window library reports it: its button or key code, and the pointer at that moment.</summary>
    public readonly record struct Transition(InputEventKind kind, int code, bool down, Vector2 position);

    private const int Release = 0;
    private const int Press = 1;

    // One window per process: the window library's callbacks are plain functions.
    private static WindowInputCapture? _active;
    private static MouseButtonCallback _raylibMouseButton;
    private static KeyCallback _raylibKey;
    private static ScrollCallback _raylibScroll;

    private readonly nint _window;
    private readonly nint _setMouseButtonCallback;
    private readonly nint _setKeyCallback;
    private readonly nint _setScrollCallback;
    private float _wheel;
    // a frame brings a handful; the list only grows if one ever brings more
    private readonly List<Transition> _pending = new(64);

    private WindowInputCapture(nint window, nint setMouseButtonCallback, nint setKeyCallback, nint setScrollCallback)
    {
        _window = window;
        _setMouseButtonCallback = setMouseButtonCallback;
        _setKeyCallback = setKeyCallback;
        _setScrollCallback = setScrollCallback;
    }

    /// <summary>The window library's functions the capture sets its callbacks with, looked up in the library's file.</summary>
    public static readonly string[] FunctionNames = ["glfwSetMouseButtonCallback", "glfwSetKeyCallback", "glfwSetScrollCallback"];

    /// <summary>
    /// Starts hearing the open window's transitions with the addresses of <see cref="FunctionNames"/>; null, and
    /// why, when there are none or no window is open.
    /// </summary>
    public static WindowInputCapture? TryInstall(nint[]? functions, ref string reason)
    {
        if (functions is null) return null;
        nint window = (nint)RL.GetWindowHandle();
        if (window == 0)
        {
            reason = "no window is open";
            return null;
        }
        var capture = new WindowInputCapture(window, functions[0], functions[1], functions[2]);
        _active = capture;
        _raylibMouseButton = SetMouseButtonCallback(capture._setMouseButtonCallback, window, &OnMouseButton);
        _raylibKey = SetKeyCallback(capture._setKeyCallback, window, &OnKey);
        _raylibScroll = SetScrollCallback(capture._setScrollCallback, window, &OnScroll);
        return capture;
    }

    public int count => _pending.Count;

    public Transition this[int index] => _pending[index];

    public void Clear() => _pending.Clear();

    /// <summary>The wheel's turn since the last call, in notches (positive away from the player), every event of it summed.</summary>
    public float TakeWheel()
    {
        float wheel = _wheel;
        _wheel = 0f;
        return wheel;
    }

    /// <summary>Gives raylib its own callbacks back; call it while the window is still open.</summary>
    public void Uninstall()
    {
        if (_active != this) return;
        if (_raylibMouseButton != null) SetMouseButtonCallback(_setMouseButtonCallback, _window, _raylibMouseButton);
        if (_raylibKey != null) SetKeyCallback(_setKeyCallback, _window, _raylibKey);
        if (_raylibScroll != null) SetScrollCallback(_setScrollCallback, _window, _raylibScroll);
        _raylibMouseButton = null;
        _raylibKey = null;
        _raylibScroll = null;
        _active = null;
    }

    // both setters give back the callback they replace
    private static MouseButtonCallback SetMouseButtonCallback(nint setter, nint window, MouseButtonCallback callback) =>
        ((delegate* unmanaged[Cdecl]<nint, MouseButtonCallback, MouseButtonCallback>)setter)(window, callback);

    private static KeyCallback SetKeyCallback(nint setter, nint window, KeyCallback callback) =>
        ((delegate* unmanaged[Cdecl]<nint, KeyCallback, KeyCallback>)setter)(window, callback);

    private static ScrollCallback SetScrollCallback(nint setter, nint window, ScrollCallback callback) =>
        ((delegate* unmanaged[Cdecl]<nint, ScrollCallback, ScrollCallback>)setter)(window, callback);

    // raylib keeps only the last wheel event of a frame: several notches between two frames would count as one
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnScroll(nint window, double x, double y)
    {
        if (_raylibScroll != null) _raylibScroll(window, x, y);
        if (_active is { } capture) capture._wheel += (float)(Math.Abs(y) >= Math.Abs(x) ? y : x);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (_raylibMouseButton != null) _raylibMouseButton(window, button, action, mods);
        // raylib follows the cursor through its own callback, event by event: this is where the button changed
        if (action is Press or Release) _active?._pending.Add(new Transition(InputEventKind.Button, button, action == Press, RL.GetMousePosition()));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        if (_raylibKey != null) _raylibKey(window, key, scancode, action, mods);
        // a held key's repeats are no transitions
        if (action is Press or Release) _active?._pending.Add(new Transition(InputEventKind.Key, key, action == Press, RL.GetMousePosition()));
    }
}
