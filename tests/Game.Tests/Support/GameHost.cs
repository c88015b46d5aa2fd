using System.Text;
using Engine.Application;
using Engine.Audio;
using Engine.Audio.Output;
using Engine.Composition;
using Engine.Core;
using Engine.Hosting;
using Engine.Scenes;
using Game.Level;

namespace Game.Tests.Support;

/// <summary>
/// The game running headless on the virtual clock, as the executable boots it: the runtime of
/// <see cref="Installers.GameRuntime"/> on the real content folder (or a test copy), save data in a temporary folder.
/// Step frames, wait for conditions, resolve services, fire and record signals, read the log.
/// </summary>
public sealed class GameHost : IDisposable
{
    public const string CommonScene = "Scenes/Common";

    private readonly bool _ownsDataDirectory;

    /// <param name="assetsDirectory">A content folder; the game's own when null.</param>
    /// <param name="dataDirectory">Where save data goes; a fresh temporary folder when null (deleted with the host).</param>
    /// <param name="screenSize">The screen the camera and the UI share; the window's default when null.</param>
    public GameHost(string? assetsDirectory = null, string? dataDirectory = null, ScreenSize? screenSize = null)
    {
        _ownsDataDirectory = dataDirectory is null;
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "rollway-game-data", Guid.NewGuid().ToString("N"));
        Runtime = Support.TestRuntime.Create(DataDirectory, assetsDirectory, screenSize);
    }

    /// <summary>A host with "Scenes/Common" loaded, as the game starts.</summary>
    public static GameHost Boot(string? assetsDirectory = null, string? dataDirectory = null, ScreenSize? screenSize = null)
    {
        var host = new GameHost(assetsDirectory, dataDirectory, screenSize);
        try
        {
            host.LoadCommon();
            return host;
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    public EngineRuntime Runtime { get; }

    public string DataDirectory { get; }

    public Log Log => Runtime.log;

    public CompositionModule Composition => Runtime.Module<CompositionModule>();

    /// <summary>The common scope's signal bus (once the common scene is composed).</summary>
    public SignalBus Signals => Composition.signalBus ?? throw new InvalidOperationException("The common scene is not composed yet");

    public Scene? ActiveScene => Runtime.scenes.activeScene;

    public IReadOnlyList<string> LoadedScenes
    {
        get
        {
            var paths = new List<string>();
            foreach (var s in Runtime.scenes.loadedScenes) paths.Add(s.path);
            return paths;
        }
    }

    public int Frame => Runtime.time.frameCount;

    /// <summary>What a player would hear: every sound event started, stopped and ended, with its parameters.</summary>
    public SilentSoundOutput Sounds => Runtime.Module<AudioModule>().silentOutput
        ?? throw new InvalidOperationException("The sound goes to a device, not to a record");

    public Scene LoadCommon() => Runtime.scenes.LoadScene(CommonScene);

    /// <summary>Loads a scene at once, beside those already loaded.</summary>
    public Scene LoadScene(string path) => Runtime.scenes.LoadScene(path);

    public void RunFrames(int count) => Runtime.RunFrames(count);

    /// <summary>Runs frames until the condition holds (checked before each frame); fails the test after <paramref name="maxFrames"/>.</summary>
    /// <returns>The number of frames that ran.</returns>
    public int RunUntil(Func<bool> condition, int maxFrames = 600, string? what = null)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (int frames = 0; frames <= maxFrames; frames++)
        {
            if (condition()) return frames;
            if (frames < maxFrames) Runtime.RunFrame();
        }
        throw new Xunit.Sdk.XunitException($"{what ?? "The condition"} did not hold within {maxFrames} frames. Recent log:\n{RecentLog()}");
    }

    /// <summary>
    /// Starts asynchronous game code on the engine's context, as the frame loop would (its awaits then resume in
    /// the frame loop, not on a test thread), and returns its task without running frames.
    /// </summary>
    public Task Start(Func<Task> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        Task task = null!;
        Runtime.Invoke(() => task = work());
        return task;
    }

    /// <summary>Starts the work as <see cref="Start"/> does and runs frames until it ends; returns it, faulted or not.</summary>
    public Task RunTask(Func<Task> work, int maxFrames = 600) => RunUntilDone(Start(work), maxFrames);

    /// <summary>Runs frames until the task ends and returns it (faulted or not); fails after <paramref name="maxFrames"/>.</summary>
    public Task RunUntilDone(Task task, int maxFrames = 600)
    {
        ArgumentNullException.ThrowIfNull(task);
        RunUntil(() => task.IsCompleted, maxFrames, "The task");
        return task;
    }

    /// <summary>Runs code on the engine's context (a signal fired as game code would fire it, a setter with side effects).</summary>
    public void Invoke(Action action) => Runtime.Invoke(action);

    /// <summary>Boots and waits for the start-up transition to end on the main menu.</summary>
    public GameHost RunToMainMenu(int maxFrames = 600)
    {
        RunUntil(() => Log.Contains("Active scene is MainMenu") && !Resolve<GameSceneService>().inTransition, maxFrames, "The start-up transition");
        return this;
    }

    public T Resolve<T>() where T : notnull =>
        (Composition.common ?? throw new InvalidOperationException("The common scene is not composed yet")).Resolve<T>();

    /// <summary>A binding of a loaded scene's own scope (a level's score, the level selection's presenter).</summary>
    public T ResolveIn<T>(string scenePath) where T : notnull
    {
        var scene = Runtime.scenes.GetSceneByPath(scenePath) ?? throw new InvalidOperationException(scenePath + " is not loaded");
        var container = CompositionModule.ContainerOf(scene) ?? throw new InvalidOperationException(scenePath + " is not composed");
        return container.Resolve<T>();
    }

    /// <summary>The first component of that kind in the loaded scenes, inactive ones included.</summary>
    public T Find<T>() where T : class =>
        Runtime.scenes.FindComponent<T>(includeInactive: true) ?? throw new InvalidOperationException("No " + typeof(T).Name + " in the loaded scenes");

    /// <summary>Fires on the engine's context, so handlers that start asynchronous work start it in the frame loop.</summary>
    public void Fire<T>(T signal) => Runtime.Invoke(() => Signals.Fire(signal));

    /// <summary>Every signal of that type fired from now on.</summary>
    public List<T> Record<T>()
    {
        var list = new List<T>();
        Signals.Subscribe<T>(list.Add);
        return list;
    }

    /// <summary>Writes each signal of that type, as <paramref name="describe"/> names it, into a journal shared by several types.</summary>
    public void Journal<T>(List<string> journal, Func<T, string> describe)
    {
        ArgumentNullException.ThrowIfNull(journal);
        ArgumentNullException.ThrowIfNull(describe);
        Signals.Subscribe<T>(s => journal.Add(describe(s)));
    }

    public bool LogContains(string text, LogLevel? level = null) => Log.Contains(text, level);

    public IReadOnlyList<string> LogLines(LogLevel? level = null)
    {
        var lines = new List<string>();
        foreach (var e in Log.entries)
            if (level is null || e.level == level) lines.Add(e.message);
        return lines;
    }

    public string RecentLog(int lines = 30)
    {
        var entries = Log.entries;
        var sb = new StringBuilder();
        for (int i = Math.Max(0, entries.Count - lines); i < entries.Count; i++) sb.Append(entries[i].level).Append(": ").AppendLine(entries[i].message);
        return sb.ToString();
    }

    public void Dispose()
    {
        Runtime.Dispose();
        if (!_ownsDataDirectory) return;
        try { Directory.Delete(DataDirectory, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
