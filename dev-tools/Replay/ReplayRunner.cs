using System.Globalization;
using System.Runtime.ExceptionServices;
using Engine.Application;
using Engine.Composition;
using Engine.Core;
using Engine.Hosting;
using Engine.Splines;
using Game.Booster;
using Game.Bot;
using Game.Installers;
using Game.Level;

namespace Tests.Scripts.Replay;

/// <summary>
/// The executable's --replay FILE: boots "Scenes/Common" as the game does, loads the bot recording, has the bot
/// recorder load its level and replay it, and runs the level to its end. The end is a <see cref="ReplayOutcome"/>:
/// "Win " and the medal and 0 on a win; otherwise one line on the error writer that names the file, and a non-zero
/// code. Broken content is not an outcome: its <see cref="Engine.ContentException"/> goes to the executable's top level.
/// </summary>
public sealed class ReplayRunner
{
    public const string CommonScene = GameRuntime.CommonScene;
    public const int Won = ExitCode.Ok;
    public const int RunFailed = ExitCode.RunFailed;
    public const int RecordingUnreadable = ExitCode.RecordingUnreadable;

    private readonly EngineRuntime _runtime;
    private readonly string _file;
    private readonly TextWriter _output;
    private readonly TextWriter _error;
    private ReplayOutcome.Failed? _failure;
    private ReplayOutcome.Won? _won;
    private readonly List<(int frame, float by, string name)> _captures = [];
    private (bool start, bool end) _portalSeen;
    private SplineFollower? _trailToCapture;
    private readonly HashSet<float> _shotsTaken = [];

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
    /// (rolling) and "NAME-win.png" (the win popup), for "NAME.png" given here; on a level with portals also
    /// "NAME-trail.png" (the first trail on its way to the exit) and "NAME-exit.png" (the ball just out of it).
    /// </summary>
    public string? screenshotPath { get; init; }

    /// <summary>With <see cref="screenshotPath"/>: seconds of game time after the launch at which to save "NAME-at-T.png" too.</summary>
    public IReadOnlyList<float> shots { get; init; } = [];

    private float _launchTime = -1f;

    /// <summary>Replays and reports the outcome: its line, and its exit code.</summary>
    public int Run()
    {
        var outcome = Replay();
        switch (outcome)
        {
            case ReplayOutcome.Won won:
                _output.WriteLine("Win " + won.medal);
                return Won;
            case ReplayOutcome.Unreadable unreadable:
                _error.WriteLine(unreadable.message);
                return RecordingUnreadable;
            default:
                _error.WriteLine(Describe(outcome));
                return RunFailed;
        }
    }

    /// <summary>Boots, replays the recording on its level and runs until the level is won, the run fails or the time runs out.</summary>
    public ReplayOutcome Replay()
    {
        _runtime.scenes.LoadScene(CommonScene);
        _runtime.log.written += OnLogWritten;
        try
        {
            return ReplayFromCommon();
        }
        finally
        {
            _runtime.log.written -= OnLogWritten;
        }
    }

    /// <summary>The one line for an outcome other than a win: the file, and where in it when the cause lies there.</summary>
    public string Describe(ReplayOutcome outcome) => outcome switch
    {
        ReplayOutcome.Won won => "Win " + won.medal,
        ReplayOutcome.Unreadable unreadable => unreadable.message,
        ReplayOutcome.Failed { place: { } place } failed => $"Replay of {_file} failed at {place}: {failed.reason}",
        ReplayOutcome.Failed failed => $"Replay of {_file} failed: {failed.reason}",
        ReplayOutcome.TimedOut late => string.Create(CultureInfo.InvariantCulture, $"Replay of {_file} failed: {late.what} within {late.seconds} s"),
        ReplayOutcome.Canceled => $"Replay of {_file} failed: the replay was canceled",
        _ => $"Replay of {_file} failed: the replay ended without a win",
    };

    private ReplayOutcome ReplayFromCommon()
    {
        var common = _runtime.Module<CompositionModule>().common ?? throw new InvalidOperationException(CommonScene + " was not composed");
        var bus = common.Resolve<SignalBus>();
        var scenes = common.Resolve<GameSceneService>();
        var recorder = common.Resolve<BotRecorder>();
        bus.Subscribe<WinLevelEvent>(OnWin);
        bus.Subscribe<LevelStateEvent>(OnLevelState);
        bus.Subscribe<BoosterReactEvent>(OnBoosterReact);

        // The normal boot first: the level jump is refused while only the common scene is loaded.
        if (RunUntil(() => scenes.IsMainMenu() && !scenes.inTransition, "the replay did not reach the main menu") is { } early) return early;

        if (!recorder.Load(_file, out var problem)) return new ReplayOutcome.Unreadable(problem ?? BotRecorder.MessageUnableToLoad + _file);

        // Started on the engine's context, so its waits resume in the frame loop; kept, to learn how it ended.
        Task<ReplayOutcome> replay = null!;
        _runtime.Invoke(() => replay = recorder.StartReplay(dontChangeTimeScale: true));
        bool Ended() => _won is not null || (replay.IsCompleted && !(replay.IsCompletedSuccessfully && replay.Result is ReplayOutcome.Replayed));
        if (RunUntil(Ended, "the replay did not win " + recorder.currentRecord.scenePath) is { } stop) return stop;
        if (_won is null)
        {
            // The recorder ends every replay with an outcome; only a broken content file (its level) faults it.
            if (replay.IsFaulted) ExceptionDispatchInfo.Capture(replay.Exception!.InnerException ?? replay.Exception).Throw();
            return replay.Result;
        }
        if (screenshotPath is not null)
        {
            // Let the win popup come in before the last picture.
            Capture(150, "win");
            int end = _runtime.time.frameCount + 151;
            RunUntil(() => _runtime.time.frameCount >= end, "the win popup was not shown");
        }
        return _won;
    }

    /// <summary>Runs frames until the condition holds (null), or says why it stopped: the run failed, the window closed, the time ran out.</summary>
    private ReplayOutcome? RunUntil(Func<bool> condition, string timedOut)
    {
        var time = _runtime.time;
        while (true)
        {
            if (condition()) return null;
            if (_failure is not null) return _failure;
            if (_runtime.backend.closeRequested || _runtime.app.quitRequested) return new ReplayOutcome.Failed("the window was closed before the end of the replay");
            if (time.unscaledTime >= timeLimitSeconds) return new ReplayOutcome.TimedOut(timedOut, timeLimitSeconds);
            _runtime.RunFrame();
            CaptureTrailHalfway();
            TakeCaptures();
        }
    }

    /// <param name="withinSeconds">unscaled seconds from now by which the picture is taken even if the frames have not passed:
    /// on a slow machine ten frames of the window's clock can reach past the recording's first tap</param>
    private void Capture(int framesFromNow, string name, float withinSeconds = float.PositiveInfinity)
    {
        if (screenshotPath is not null) _captures.Add((_runtime.time.frameCount + framesFromNow, _runtime.time.unscaledTime + withinSeconds, name));
    }

    private void TakeCaptures()
    {
        if (screenshotPath is not null && _launchTime >= 0f)
        {
            // The first frame at or past each moment: the window's clock may step over several physics steps.
            foreach (float at in shots)
                if (_runtime.time.time - _launchTime >= at && !_shotsTaken.Contains(at))
                {
                    _shotsTaken.Add(at);
                    Save(string.Create(CultureInfo.InvariantCulture, $"at-{at}"));
                }
        }
        for (int i = _captures.Count - 1; i >= 0; i--)
        {
            if (_captures[i].frame > _runtime.time.frameCount && _captures[i].by > _runtime.time.unscaledTime) continue;
            Save(_captures[i].name);
            _captures.RemoveAt(i);
        }
    }

    private void Save(string name)
    {
        var path = Path.ChangeExtension(screenshotPath!, null) + "-" + name + ".png";
        if (!_runtime.backend.SaveScreenshot(path)) _error.WriteLine("No screenshot could be saved: " + path);
    }

    private void OnWin(WinLevelEvent e) => _won ??= new ReplayOutcome.Won(e.levelMedal);

    private void OnLevelState(LevelStateEvent e)
    {
        if (e.type == LevelState.State.Fail && _won is null) _failure ??= new ReplayOutcome.Failed("the ball failed and the level reloads");
        if (_won is null && e.type == LevelState.State.UserPlaying) Capture(10, "rest", withinSeconds: 0.1f);
        if (_won is null && e.type == LevelState.State.BallMoving)
        {
            Capture(45, "motion", withinSeconds: 0.5f);
            if (_launchTime < 0f) _launchTime = _runtime.time.time;
        }
    }

    // In the window frames take what real time they take: the trail is caught once it has flown a good part of its
    // way, the ball on the first frame it is out.
    private void OnBoosterReact(BoosterReactEvent e)
    {
        if (screenshotPath is null || _won is not null || e.type != BoosterReactEvent.Type.PortalGate || e.isReplay) return;
        if (e.subType == BoosterReactEvent.SubType.StartTeleportation && _trailToCapture is null && !_portalSeen.start)
        {
            _portalSeen.start = true;
            _trailToCapture = e.sender.node.GetComponent<PortalGateFx>()?.trailFx?.GetComponent<SplineFollower>();
        }
        else if (e.subType == BoosterReactEvent.SubType.EndTeleportation && !_portalSeen.end)
        {
            _portalSeen.end = true;
            Capture(1, "exit");
        }
    }

    private void CaptureTrailHalfway()
    {
        if (_trailToCapture is not { } follower || !(follower.normalizedTime >= 0.4f)) return;
        _trailToCapture = null;
        Capture(0, "trail");
    }

    // An error logged before the win fails the run, whatever logged it; its first line is the reason (the log has the rest).
    private void OnLogWritten(LogEntry entry)
    {
        if (entry.level != LogLevel.Error || _failure is not null || _won is not null) return;
        var message = entry.message;
        int end = message.IndexOfAny(['\r', '\n']);
        _failure = new ReplayOutcome.Failed(end < 0 ? message : message[..end]);
    }
}
