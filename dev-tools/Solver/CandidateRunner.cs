using System.Numerics;
using System.Runtime.ExceptionServices;
using Engine.Core;
using Engine.Tasks;
using Game.Ball;
using Game.Bot;
using Game.Level;
using Game.Puzzle;

namespace Tests.Scripts.Solver;

/// <summary>
/// Plays one schedule on a level from a fresh game, as --replay plays a recording: the same boot, the bot recorder
/// loading the level and giving the taps at their times. Stops as soon as the result is known: the ball crossed
/// the line (the medal is the score's then: nothing changes it during the win's wait), failed, was never sent
/// off within the launch window, or still rolls at the time limit. Each runner owns a save folder; one runner
/// plays one schedule at a time.
/// </summary>
public sealed class CandidateRunner
{
    /// <summary>The ball must be sent off within this many frames of the replay's start.</summary>
    public const int LaunchWindowFrames = 3 * Schedule.FramesPerSecond;

    /// <summary>Frames a rolling ball gets before the run counts as going nowhere.</summary>
    public const int RunLimitFrames = 60 * Schedule.FramesPerSecond;

    /// <summary>Frames between two looks at the piece of the course under the rolling ball.</summary>
    private const int PieceLookFrames = 6;

    // From the ball's centre down past its radius: the piece it rolls on, not one it flies over.
    private const float PieceLookDistance = 0.5f;

    /// <summary>After the last tap, how long the course may take to set the ball off by itself.</summary>
    private const int SettleFrames = Schedule.FramesPerSecond;

    // The boot and the level's entry take about 220 frames; a level that takes ten times that is not going to start.
    private const int StartFrames = 60 * 30;

    private readonly SolverLevel _level;
    private readonly string? _assets;
    private readonly string _dataDirectory;

    public CandidateRunner(SolverLevel level, string? assets, string dataDirectory)
    {
        _level = level ?? throw new ArgumentNullException(nameof(level));
        _assets = assets;
        _dataDirectory = dataDirectory ?? throw new ArgumentNullException(nameof(dataDirectory));
    }

    /// <summary>Plays the schedule; a broken content file throws its <see cref="Engine.ContentException"/>.</summary>
    public RunResult Run(Schedule schedule)
    {
        ArgumentNullException.ThrowIfNull(schedule);
        if (schedule.count == 0) throw new ArgumentException("A schedule to play has at least one tap", nameof(schedule));
        using var game = new SolverGame(_assets, _dataDirectory);
        return new Watch(game, _level, schedule).Run();
    }

    /// <summary>One run under way: what the signals told so far.</summary>
    private sealed class Watch
    {
        private readonly SolverGame _game;
        private readonly SolverLevel _level;
        private readonly Schedule _schedule;
        private readonly int _lastTapFrame;
        private readonly HashSet<int> _startedActions = [];
        private int _start = -1;
        private int _launch = -1;
        private int _launches;
        private RunEnd? _end;
        private int _endFrame;
        private string? _problem;
        private BallState? _ball;
        private readonly List<Vector3> _finishes = [];
        private readonly HashSet<Engine.Physics.Collider> _pieces = new(ReferenceEqualityComparer.Instance);
        private Engine.Physics.PhysicsModule? _physics;
        private int _pieceMask;
        private float _launchDistance;
        private float _nearest = float.PositiveInfinity;
        private ulong _trajectory = 14695981039346656037UL;

        public Watch(SolverGame game, SolverLevel level, Schedule schedule)
        {
            _game = game;
            _level = level;
            _schedule = schedule;
            _lastTapFrame = schedule.last.frame;
        }

        private int now => _game.runtime.time.frameCount - _start;

        public RunResult Run()
        {
            var game = _game;
            game.signals.Subscribe<LevelStateEvent>(OnLevelState);
            game.signals.Subscribe<TriggerReactEvent>(OnTriggerReact);
            game.runtime.log.written += OnLog;
            game.recorder.replayStarted += OnReplayStarted;
            game.recorder.Load(_schedule.ToRecord(_level.scenePath, _level.targetIds));
            Task<ReplayOutcome> replay = null!;
            game.runtime.Invoke(() => replay = game.recorder.StartReplay(dontChangeTimeScale: true));

            while (_end is null)
            {
                if (_start < 0 && game.frames >= StartFrames) Stop(RunEnd.Error, 0, _level.scenePath + " did not let the player act");
                else if (replay.IsFaulted) ExceptionDispatchInfo.Capture(replay.Exception!.InnerException ?? replay.Exception).Throw();
                else if (replay.IsCompleted && replay.Result is not ReplayOutcome.Replayed) Stop(RunEnd.Error, Math.Max(0, now), "the replay stopped: " + replay.Result);
                // Taps before the launch are all given by then, and the course had its time to set the ball off.
                else if (_start >= 0 && _launch < 0 && replay.IsCompleted && now >= _lastTapFrame + SettleFrames) Stop(RunEnd.Idle, LaunchWindowFrames);
                else if (_launch >= 0 && now - _launch >= RunLimitFrames) Stop(RunEnd.TimedOut, now);
                if (_end is not null) break;
                game.RunFrame();
                if (_launch >= 0 && _end is null) FollowBall();
            }
            return Result();
        }

        private RunResult Result()
        {
            double progress = _launch < 0 || !(_launchDistance > 0) ? 0 : Math.Clamp(1 - _nearest / _launchDistance, 0, 1);
            int effective = _startedActions.Count + _launches;
            return new RunResult(_end!.Value, _endFrame, _launch, effective, _game.currentLevel.currentScore ?? 0, _game.currentLevel.currentMedal,
                progress, _pieces.Count, _game.frames, _trajectory, _problem);
        }

        private void Stop(RunEnd end, int frame, string? problem = null)
        {
            if (_end is not null) return;
            _end = end;
            _endFrame = frame;
            _problem = problem;
        }

        private void OnReplayStarted()
        {
            if (_start >= 0) return;
            _start = _game.runtime.time.frameCount;
            var scenes = _game.runtime.scenes;
            _ball = scenes.FindComponent<BallState>();
            _physics = _game.runtime.Module<Engine.Physics.PhysicsModule>();
            _pieceMask = scenes.layers.GetMask(SolverLevel.CourseLayers);
            if (scenes.FindComponent<BallImpulse>() is { } launcher) launcher.triggered += (_, _) => _launches++;
            foreach (var line in Kestrelworks.Common.ComponentExtension.GetComponentsInAllActiveScenes<FinishingLine>(scenes, includeInactive: false))
                _finishes.Add(line.node.position);
        }

        private void OnLevelState(LevelStateEvent e)
        {
            if (_start < 0) return;
            switch (e.type)
            {
                case LevelState.State.BallMoving when _launch < 0:
                    _launch = now;
                    if (_ball is not null) _launchDistance = Distance(_ball.node.position);
                    break;
                case LevelState.State.PrepareReplay:
                    Stop(RunEnd.Won, now);
                    break;
                case LevelState.State.Fail:
                    Stop(RunEnd.Failed, now);
                    break;
            }
        }

        // A tap that starts a step shows here at once; the bot's taps are the only ones in a solver's run.
        private void OnTriggerReact(TriggerReactEvent e)
        {
            if (e.type == TriggerReactEvent.Type.StartAction && e.inputType == Trigger.InputType.BotReplay && !e.isReplay) _startedActions.Add(e.actionId);
        }

        private void OnLog(LogEntry entry)
        {
            if (entry.level != LogLevel.Error) return;
            var message = entry.message;
            int end = message.IndexOfAny(['\r', '\n']);
            Stop(RunEnd.Error, Math.Max(0, now), end < 0 ? message : message[..end]);
        }

        private void FollowBall()
        {
            if (_ball is null) return;
            var p = _ball.node.position;
            _nearest = Math.Min(_nearest, Distance(p));
            if ((now - _launch) % PieceLookFrames == 0 && _physics!.Raycast(p, -Vector3.UnitY, out var hit, PieceLookDistance, _pieceMask))
                _pieces.Add(hit.collider);
            Mix(BitConverter.SingleToUInt32Bits(p.X));
            Mix(BitConverter.SingleToUInt32Bits(p.Y));
            Mix(BitConverter.SingleToUInt32Bits(p.Z));
        }

        private void Mix(uint bits)
        {
            _trajectory ^= bits;
            _trajectory *= 1099511628211UL;
        }

        private float Distance(Vector3 p)
        {
            float nearest = float.PositiveInfinity;
            foreach (var finish in _finishes) nearest = Math.Min(nearest, Vector3.Distance(p, finish));
            return nearest;
        }
    }
}
