using Engine.Audio.Output;
using Engine.Application;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Ui;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The desktop window through Raylib: a resizable, high-DPI aware window (vsync on by default, F11 toggles full
/// screen), its input written into the engine's input state each frame, and the drawing of the rendering module's
/// frames, and the sound output of the audio module. Draw-phase handlers between order -1000 and 1000 draw into the
/// frame (screen pixels, top-left origin).
/// </summary>
public sealed class RaylibBackend : IBackend, IRenderer, ISoundOutputFactory
{
    public const int BeginDrawOrder = -1000;
    public const int EndDrawOrder = 1000;

    /// <summary>The UI draws after the 3D scene (order 0) and before the full-screen overlays (900).</summary>
    public const int UiDrawOrder = 500;

    private readonly RaylibBackendOptions _options;
    private RaylibInput _input = new();
    private readonly MonitorDensity _density = new(QueryDensity);
    private WindowInputCapture? _capture;
    private EngineRuntime? _runtime;
    private RenderingModule? _rendering;
    private SceneRenderer? _renderer;
    private RaylibUiRenderer? _ui;
    private RaylibSoundOutput? _sound;
    private WindowOpening? _opening;
    private nint[]? _captureFunctions;
    private string _noCapture = "";
    private bool _windowOpen;
    private bool _closeRequested;
    private bool _inFrame;
    private int _reportedWidth, _reportedHeight;

    public RaylibBackend(RaylibBackendOptions? options = null) => _options = options ?? new RaylibBackendOptions();

    public bool isHeadless => false;

    public bool closeRequested => _closeRequested;

    /// <summary>Whether a window could be opened (a display exists).</summary>
    public bool windowOpen => EnsureWindowOpen();

    /// <summary>
    /// Begins to open the window now, before the runtime is made (its making and the first scene's go on meanwhile);
    /// otherwise <see cref="Attach"/> does. Throws <see cref="NoWindowException"/> where no window can open.
    /// </summary>
    public void BeginOpening()
    {
        if (_opening is not null) return;
        // Raylib's window library crashes the process when the X display cannot be opened, so ask before it does.
        var display = X11Display.Connect(out string? noDisplay);
        if (noDisplay is not null) throw new NoWindowException(noDisplay);
        ConfigFlags flags = 0;
        if (_options.resizable) flags |= ConfigFlags.ResizableWindow;
        if (_options.vsync) flags |= ConfigFlags.VSyncHint;
        if (_options.highDpi) flags |= ConfigFlags.HighDpiWindow;
        if (_options.msaa) flags |= ConfigFlags.Msaa4xHint;
        // Raylib's warnings and errors (a shader that fails to compile) become ours, once the runtime's log is there;
        // its information lines are dropped.
        RaylibTraceLog.Hold(_options.verboseRaylibLog);
        RL.SetTraceLogLevel(_options.verboseRaylibLog ? TraceLogLevel.Info : TraceLogLevel.Warning);
        // one reading of the window library's file finds what the opening and the input capture need (a few milliseconds)
        var functions = RaylibNativeLibrary.FindHiddenFunctions([.. WindowOpening.ContextFunctionNames, .. WindowInputCapture.FunctionNames], out _noCapture);
        _captureFunctions = functions?[WindowOpening.ContextFunctionNames.Length..];
        // the rest of the start goes on while the window opens; the first frame waits for it
        _opening = WindowOpening.Start(flags, _options.width, _options.height, _options.title ?? AppInfo.stampedProductName, display,
            functions?[..WindowOpening.ContextFunctionNames.Length]);
    }

    public void Attach(EngineRuntime runtime)
    {
        _runtime = runtime;
        BeginOpening();
        RaylibTraceLog.RouteTo(runtime.log, _options.verboseRaylibLog);
        // what the window needs before its first frame is made on the opening thread while this one composes the
        // scene; what needs no GL context is made here meanwhile
        var icon = LoadWindowIcon(runtime);
        _opening!.ThenSetUp(() => SetUpWindow(runtime, icon));
        runtime.loop.Register(FramePhase.Input, PollInput, order: -900);
        runtime.loop.Register(FramePhase.Draw, BeginDraw, BeginDrawOrder);
        runtime.loop.Register(FramePhase.Draw, DrawUi, UiDrawOrder);
        runtime.loop.Register(FramePhase.Draw, EndDraw, EndDrawOrder);
    }

    /// <summary>Waits for the window the attach began to open and set up; its input is read from here on.</summary>
    private void EnsureWindow()
    {
        if (_opening is null || _windowOpen || _runtime is null) return;
        _opening.Join();
        _windowOpen = true;
        _capture = WindowInputCapture.TryInstall(_captureFunctions, ref _noCapture);
        if (_capture is null) _runtime.log.Info("Presses and releases are read once a frame (" + _noCapture + "): a quick tap between two frames may be missed");
        _input = new RaylibInput(_capture);
    }

    /// <summary>The window's icon, its limits and the scene renderer's GL resources, with the window's context current.</summary>
    private void SetUpWindow(EngineRuntime runtime, Raylib_cs.Image? icon)
    {
        if (icon is { } image)
        {
            RL.SetWindowIcon(image);
            RL.UnloadImage(image);
        }
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(320, 240);
        try
        {
            _renderer = new SceneRenderer(runtime.content, _options.keepLastFrame);
        }
        catch (FileNotFoundException e) when (e.FileName is not null)
        {
            // a shader the drawing needs: the content's one line, as for any other missing file
            throw ContentException.Missing(runtime.content.DisplayPath(e.FileName), e);
        }
    }

    /// <summary>The window's icon, read and decoded (no GL work); null, with a warning, when it cannot be.</summary>
    private static Raylib_cs.Image? LoadWindowIcon(EngineRuntime runtime)
    {
        var path = runtime.content.GetPath(runtime.app.iconFile);
        // a game without its icon still plays: say so and go on
        if (!File.Exists(path))
        {
            runtime.log.Warning("No window icon: " + runtime.content.DisplayPath(path) + " is missing");
            return null;
        }
        var image = RL.LoadImage(path);
        if (image.Width == 0)
        {
            runtime.log.Warning("No window icon: " + runtime.content.DisplayPath(path) + " is not a readable PNG");
            return null;
        }
        RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        return image;
    }

    private RenderingModule? Rendering => _rendering ??= _runtime?.TryModule<RenderingModule>();

    private static (float dpi, float pixelScale) QueryDensity()
    {
        int monitor = RL.GetCurrentMonitor();
        int mm = RL.GetMonitorPhysicalWidth(monitor);
        int px = RL.GetMonitorWidth(monitor);
        float dpi = mm > 0 && px > 0 ? px / (mm / 25.4f) : 0f;
        return (dpi, RL.GetWindowScaleDPI().X);
    }

    private void PollInput()
    {
        EnsureWindow();
        if (!_windowOpen || _runtime is null) return;
        if (RL.WindowShouldClose()) _closeRequested = true;
        _input.Poll(_runtime.input);
        if (_runtime.input.GetKeyDown(Engine.Input.Key.F11)) RL.ToggleBorderlessWindowed();
        // made before the first UI phase, so the first layout already measures the real fonts
        if (_ui is null && _runtime.TryModule<UiModule>() is { } uiModule) _ui = new RaylibUiRenderer(uiModule, _runtime.content.directory);
        if (Rendering is { } r)
        {
            bool fullScreen = RL.IsWindowFullscreen() || RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
            int sw = RL.GetScreenWidth(), sh = RL.GetScreenHeight();
            var (dpi, pixelScale) = _density.Read(sw, sh, fullScreen);
            r.screen.Set(sw, sh, dpi, fullScreen, pixelScale);
        }
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        if (w != _reportedWidth || h != _reportedHeight)
        {
            _reportedWidth = w;
            _reportedHeight = h;
            _runtime.TryModule<UiModule>()?.SetScreenSize(w, h);
        }
    }

    private void BeginDraw()
    {
        if (!_windowOpen) return;
        RL.BeginDrawing();
        _renderer!.BeginFrame(RL.GetRenderWidth(), RL.GetRenderHeight(), RL.GetScreenWidth(), RL.GetScreenHeight());
        _inFrame = true;
    }

    private void DrawUi()
    {
        if (!_inFrame || _ui is null) return;
        _renderer!.EnsureCleared();
        // a kept frame is drawn at the render size, the UI works in screen pixels
        float scale = _options.keepLastFrame ? RL.GetRenderHeight() / (float)Math.Max(1, RL.GetScreenHeight()) : 1f;
        _ui.Draw(scale);
    }

    private void EndDraw()
    {
        if (!_inFrame) return;
        _inFrame = false;
        _renderer!.EndFrame(RL.GetScreenWidth(), RL.GetScreenHeight());
        RL.EndDrawing();
    }

    public void RenderScene(RenderFrame frame)
    {
        if (_inFrame) _renderer!.RenderScene(frame);
    }

    public void RenderOverlay(RenderFrame frame)
    {
        if (_inFrame) _renderer!.RenderOverlay(frame);
    }

    /// <summary>The sound device's output, or null when the machine has none (the audio module then says so once).</summary>
    public ISoundOutput? CreateSoundOutput(int sampleRate)
    {
        if (_sound is not null) return _sound.sampleRate == sampleRate ? _sound : null;
        var device = new RaylibAudioStreamOutput(_runtime!.log, sampleRate);
        // without a device the audio module warns once; Raylib's own line would say it a second time
        if (!_options.verboseRaylibLog) RL.SetTraceLogLevel(TraceLogLevel.Error);
        bool opened = AlsaErrorOutput.Quiet(device.TryOpen);
        RL.SetTraceLogLevel(_options.verboseRaylibLog ? TraceLogLevel.Info : TraceLogLevel.Warning);
        if (!opened)
        {
            device.Dispose();
            return null;
        }
        device.Start();
        _sound = new RaylibSoundOutput(device);
        return _sound;
    }

    public bool SaveScreenshot(string path) => EnsureWindowOpen() && _renderer is not null && _renderer.SaveFrame(path);

    private bool EnsureWindowOpen()
    {
        EnsureWindow();
        return _windowOpen;
    }

    public void Dispose()
    {
        _sound?.Dispose();
        _sound = null;
        // a window still opening (the runtime failed while it opened) or one whose set-up failed is waited for and closed
        if (!_windowOpen)
        {
            _opening?.Close(() => _renderer?.Dispose());
            _renderer = null;
            _opening = null;
            return;
        }
        _ui?.Dispose();
        _ui = null;
        _renderer?.Dispose();
        _renderer = null;
        _capture?.Uninstall();
        _capture = null;
        _opening?.Close();
        _opening = null;
        _windowOpen = false;
    }
}
