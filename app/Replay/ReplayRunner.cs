using Engine.Application;
using Engine.Composition;
using Engine.Core;
using Engine.Hosting;
using Engine.Tasks;
using Game.Bot;
using Game.Level;

namespace Rollway.Replay;

/// <summary>
/// The executable's --replay FILE: boots "Scenes/Common" as the game does, loads the bot recording, has the bot
/// recorder load its level and replay it, and waits for the win. Prints "Win " and the medal and answers 0 on a
/// win; otherwise a message on the error writer and a non-zero code.
/// </summary>
public sealed class ReplayRunner
{
    public const string CommonScene = GameRunner.CommonScene;
    public const int Won = 0;
    public const int RunFailed = 1;
    public const int ContentError = 3;
    public const int RecordingUnreadable = 6;

    private readonly EngineRuntime _runtime;
    private readonly string _file;
    private readonly TextWriter _output;
    private readonly TextWriter _error;
    private string? _failure;
    private string? _medal;
    private readonly List<(int frame, string name)> _captures = [];

    /// <param name="timeLimitSeconds">unscaled seconds, from the start of the boot, within which the level must be won</param>
    public ReplayRunner(EngineRuntime runtime, string file, TextWriter output, TextWriter error, float timeLimitSeconds = 180f)
    {
        _runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        _file = file ?? throw new ArgumentNullException(nameof(file));
        _output = output ?? throw new ArgumentNullException(nameof(output));
        _error = error ?? throw new ArgumentNullException(nameof(error));
        this.timeLimitSeconds = timeLimitSeconds;
    }

    public float timeLimitSeconds { get; }

    /// <summary>
    /// With a window: where to save pictures of the run, as "NAME-rest.png" (the ball waiting), "NAME-motion.png"
    /// (rolling) and "NAME-win.png" (the win popup), for "NAME.png" given here.
    /// </summary>
    public string? screenshotPath { get; init; }

    public int Run()
    {
        try
        {
            _runtime.scenes.LoadScene(CommonScene);
        }
        catch (Engine.ContentException e)
        {
            _error.WriteLine(e.Message);
            return ContentError;
        }
        _runtime.log.written += OnLogWritten;
        try
        {
            return Replay();
        }
        finally
        {
            _runtime.log.written -= OnLogWritten;
        }
    }

    private int Replay()
    {
        var common = _runtime.Module<CompositionModule>().common ?? throw new InvalidOperationException(CommonScene + " was not composed");
        var bus = common.Resolve<SignalBus>();
        var scenes = common.Resolve<GameSceneService>();
        var recorder = common.Resolve<BotRecorder>();
        bus.Subscribe<WinLevelEvent>(OnWin);
        bus.Subscribe<LevelStateEvent>(OnLevelState);

        // The normal boot first: the level jump is refused while only the common scene is loaded.
        if (!RunUntil(() => scenes.IsMainMenu() && !scenes.inTransition, "reach the main menu")) return Fail();

        if (!recorder.Load(_file))
        {
            // The recorder's own message names the file and what is wrong with it.
            _error.WriteLine(_failure ?? BotRecorder.MessageUnableToLoad + _file);
            return RecordingUnreadable;
        }

        // Started on the engine's context, so its waits resume in the frame loop; it reports its own failures.
        _runtime.Invoke(() => recorder.StartReplay(dontChangeTimeScale: true).Forget(_runtime.log));
        if (!RunUntil(() => _medal is not null, "win " + recorder.currentRecord.scenePath)) return Fail();
        if (screenshotPath is not null)
        {
            // Let the win popup come in before the last picture.
            Capture(150, "win");
            int end = _runtime.time.frameCount + 151;
            RunUntil(() => _runtime.time.frameCount >= end, "show the win popup");
        }
        _output.WriteLine("Win " + _medal);
        return Won;
    }

    /// <summary>Runs frames until the condition holds, the run fails, the window closes or the time runs out.</summary>
    private bool RunUntil(Func<bool> condition, string what)
    {
        var time = _runtime.time;
        while (true)
        {
            if (_failure is not null) return false;
            if (condition()) return true;
            if (_runtime.backend.closeRequested || _runtime.app.quitRequested)
            {
                _failure = "The window was closed before the replay could " + what;
                return false;
            }
            if (time.unscaledTime >= timeLimitSeconds)
            {
                _failure = $"The replay did not {what} within {timeLimitSeconds} s";
                return false;
            }
            _runtime.RunFrame();
            TakeCaptures();
        }
    }

    private void Capture(int framesFromNow, string name)
    {
        if (screenshotPath is not null) _captures.Add((_runtime.time.frameCount + framesFromNow, name));
    }

    private void TakeCaptures()
    {
        for (int i = _captures.Count - 1; i >= 0; i--)
        {
            if (_captures[i].frame > _runtime.time.frameCount) continue;
            var path = Path.ChangeExtension(screenshotPath!, null) + "-" + _captures[i].name + ".png";
            if (!_runtime.backend.SaveScreenshot(path)) _error.WriteLine("No screenshot could be saved: " + path);
            _captures.RemoveAt(i);
        }
    }

    private int Fail()
    {
        _error.WriteLine("Replay of " + _file + " failed: " + _failure);
        return RunFailed;
    }

    private void OnWin(WinLevelEvent e) => _medal ??= e.levelMedal.ToString();

    private void OnLevelState(LevelStateEvent e)
    {
        if (e.type == LevelState.State.Fail && _medal is null) _failure ??= "the ball failed and the level reloads";
        if (_medal is null && e.type == LevelState.State.UserPlaying) Capture(10, "rest");
        if (_medal is null && e.type == LevelState.State.BallMoving) Capture(45, "motion");
    }

    private void OnLogWritten(LogEntry entry)
    {
        if (_failure is not null || _medal is not null) return;
        if (entry.level == LogLevel.Error) _failure = entry.message;
        else if (entry.level == LogLevel.Warning && entry.message.StartsWith(ReplayErrorPrefix, StringComparison.Ordinal)) _failure = entry.message;
    }

    private static readonly string ReplayErrorPrefix = BotRecorder.MessageReplayError[..BotRecorder.MessageReplayError.IndexOf('{', StringComparison.Ordinal)];
}
