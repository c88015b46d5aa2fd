using System.Globalization;
using System.Text.Json.Serialization;
using Engine.Application;
using Engine;
using Engine.Composition;
using Engine.Core;
using Engine.Scenes;
using Engine.Tasks;
using Game.Level;
using Game.Puzzle;
using Game.Recorder;
using Game.Session;
using Kestrelworks.Animation;
using Kestrelworks.Common;

namespace Game.Bot;

/// <summary>
/// A development tool that tests levels automatically: while it records, it notes every launch and every tap on a
/// tap trigger with its time and the id of the node that received it; a replay loads the recorded level, waits
/// until the player may act and repeats each input at its time, so the physics make the same run again.
/// Nothing in the game's own flow calls its commands.
/// </summary>
public sealed class BotRecorder : Component
{
    // carries nothing: one serves every replay, whose end then comes in the middle of play without making one
    private static readonly ReplayOutcome.Replayed _replayed = new();

    [Inject] private FrameTasks _tasks = null!;
    [Inject] private ContentRoot _content = null!;
    [Inject] private Time _time = null!;

    public enum State
    {
        Idle = 0,
        Recording = 1,
        Replaying = 2,
    }

    /// <summary>One recorded input: seconds of unscaled time since the recording started, and the id of its target.</summary>
    public struct RecordEventData
    {
        public float time;
        public string target;

        public RecordEventData(float time, string target)
        {
            this.time = time;
            this.target = target;
        }
    }

    /// <summary>A recording: the level's scene path, the time scale when it started, the inputs in order.</summary>
    public struct LevelRecord
    {
        public string scenePath;
        public float timeScale;
        public List<RecordEventData> records;

        public LevelRecord(string scenePath, float timeScale)
        {
            this.scenePath = scenePath;
            this.timeScale = timeScale;
            records = [];
        }

        [JsonIgnore]
        public readonly bool isEmpty => records is null || records.Count == 0;
    }

    /// <summary>The development commands, as the keys give them.</summary>
    public enum Command
    {
        StartRecord = 0,
        StopRecord = 1,
        StartReplay = 2,
        CancelReplay = 3,
        Load = 4,
        Save = 5,
        Clear = 6,
        ReplayOnItsLevel = 7,
    }

    public const string MessageCannotRecord = "Cannot record.";
    public const string MessageCannotReplay = "Cannot replay.";
    public const string MessageInvalidLevel = "Invalid level, cannot start record";
    public const string MessageUnableToLoad = "Unable to load ";
    public const string MessageReplayCanceled = "Replay canceled !";
    public const string MessageReplayError = "An error occured during replay {0}";

    private const string _extension = "testdata.json";
    public const string defaultFolder = "Assets/Tests/Data";

    /// <summary>How long a loaded level may take to let the player act, in unscaled seconds.</summary>
    private const float ReadyTimeout = 10f;

    // Inputs due within this of a frame boundary fall on that frame, whatever the clock's rounding.
    private const float ClockTolerance = 0.001f;

    /// <summary>Global time scale set for a replay (level data).</summary>
    [SceneData] public float replayTimeScale = 1f;

    private CancellationTokenSource? _cancellationTokenSource;
    private LevelRecord _currentRecord;
    private Dictionary<string, IRecordable>? _currentTargets;
    [Inject] private GameSceneService _gameSceneService = null!;
    [Inject] private GameSession _gameSession = null!;
    private bool _readyToPlay;
    [Inject] private SignalBus _signalBus = null!;
    private float _startTime;
    private int _selectedFile = -1;

    // The file the current record was read from, for messages; none for a record made here.
    private string? _currentFile;

    public State currentState { get; private set; } = State.Idle;

    /// <summary>Raised as a replay starts giving its inputs: the moment their times count from.</summary>
    public event Action? replayStarted;

    /// <summary>The record being made, loaded or replayed.</summary>
    public LevelRecord currentRecord => _currentRecord;

    /// <summary>The application is playing, as it always is in the game.</summary>
    private static bool running => true;

    private bool canRecord => running && currentState == State.Idle;
    private bool canReplay => running && currentState == State.Idle && !_currentRecord.isEmpty;
    private bool isRecording => currentState == State.Recording;
    private bool isReplaying => currentState == State.Replaying;
    private bool canSave => currentState == State.Idle && !_currentRecord.isEmpty;
    private bool canLoad => running && currentState == State.Idle;
    private bool canClear => running;

    /// <summary>The folder of recordings inside the content folder.</summary>
    public string defaultFolderPath => _content.GetPath(defaultFolder["Assets/".Length..]);

    protected override void Start()
    {
        _signalBus.Subscribe<LevelStateEvent>(OnLevelStateEventReceived, destroyCancellationToken);
        _signalBus.Subscribe<SceneTransitionAnimatorEvent>(OnSceneTransitionAnimatorEventReceived, destroyCancellationToken);
    }

    protected override void OnDestroy()
    {
        _cancellationTokenSource?.Cancel();
    }

    /// <summary>
    /// Why the command would do nothing or fail now, in a sentence; null when it can run. The development keys say it
    /// instead of running the command, so a key pressed at the wrong moment is no error of the game.
    /// </summary>
    public string? Refusal(Command command) => command switch
    {
        Command.StartRecord when isRecording => "already recording",
        Command.StartRecord when isReplaying => "a replay runs",
        Command.StartRecord when !_gameSession.CurrentLevelIsValid() => "no level to record: open one first",
        Command.StopRecord when !isRecording => "not recording",
        Command.StartReplay or Command.ReplayOnItsLevel when !canReplay => ReplayBusyOrEmptyRefusal(),
        Command.StartReplay => ReplayHereRefusal(),
        Command.ReplayOnItsLevel when _gameSceneService.inTransition || _gameSceneService.IsBootstrapping() => "the screen is changing",
        Command.CancelReplay when !isReplaying => "no replay runs",
        Command.Load when !canLoad => "cannot load while recording or replaying",
        Command.Save when !canSave => isRecording ? "still recording: stop first" : "nothing to save",
        _ => null,
    };

    private string ReplayBusyOrEmptyRefusal() => currentState switch
    {
        State.Recording => "still recording: stop first",
        State.Replaying => "a replay runs",
        _ => "no record to replay: record or load one first",
    };

    // The record's inputs must all find their node in the scenes loaded now, or the replay would stop at the first
    // that does not.
    private string? ReplayHereRefusal()
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var recordable in this.GetComponentsInAllActiveScenes<IRecordable>(includeInactive: true))
            if (!ids.Add(recordable.GetId())) return $"two recordable nodes have the id \"{recordable.GetId()}\"";
        foreach (var entry in _currentRecord.records)
            if (entry.target is null || !ids.Contains(entry.target))
                return $"the record is of {_currentRecord.scenePath} and no loaded node has its target \"{entry.target}\": replay it on its level instead";
        return null;
    }

    /// <summary>Development command "Start record".</summary>
    public void StartRecord()
    {
        if (!canRecord)
        {
            log.Error(MessageCannotRecord);
            return;
        }
        if (!BeforeStartRecord()) return;
        log.Info("Start Record");
        _currentRecord = new LevelRecord(GetCurrentLevelScenePath(), _time.timeScale);
        _currentFile = null;
        _startTime = _time.unscaledTime;
        _signalBus.Fire(new RecorderBaseEvent(RecorderBaseEvent.Type.StartRecord));
        currentState = State.Recording;
    }

    /// <summary>Development command "Stop record": the record stays available for a replay or saving.</summary>
    public void StopRecord()
    {
        if (!isRecording) return;
        _signalBus.Fire(new RecorderBaseEvent(RecorderBaseEvent.Type.StopRecord));
        currentState = State.Idle;
        log.Info("Stop record");
    }

    /// <summary>Development command "Start replay": replays the current record in the current scene, without waiting.</summary>
    public void StartReplayAndForget() => StartReplay().Forget(log);

    /// <summary>Replays the current record in the scenes loaded now.</summary>
    private async Task StartReplay()
    {
        if (!canReplay) return;
        // The targets of the scenes loaded now: those of an earlier load may have gone with their scene.
        try
        {
            _currentTargets = CollectTargets();
        }
        catch (ReplayError e)
        {
            log.Warning(ReplayWarning(e));
            return;
        }
        currentState = State.Replaying;
        var source = NewCancellation();
        try
        {
            await Replay(source.Token);
        }
        catch (OperationCanceledException) when (source.IsCancellationRequested)
        {
            log.Info(MessageReplayCanceled);
        }
        catch (Exception e) when (ContentException.In(e) is null)
        {
            log.Warning(ReplayWarning(e));
        }
        finally
        {
            EndReplay(source);
        }
    }

    /// <summary>
    /// Loads the record's level and replays the record on it, at <see cref="replayTimeScale"/> unless told not to.
    /// Ends with <see cref="ReplayOutcome.Replayed"/> once every input is given, or says why it could not: the
    /// level's own result comes after. A broken content file (the level scene) is not an outcome: it faults the task.
    /// </summary>
    public async Task<ReplayOutcome> StartReplay(bool dontChangeTimeScale)
    {
        if (!canReplay)
        {
            log.Error(MessageCannotReplay);
            return currentState == State.Idle
                ? new ReplayOutcome.Failed(MessageCannotReplay + " The record has no inputs.", "$.records")
                : new ReplayOutcome.Failed(MessageCannotReplay + " The bot recorder is busy (" + currentState + ").");
        }
        // Stays so after the replay; Clear() gives 1 back.
        if (!dontChangeTimeScale) _time.timeScale = replayTimeScale;
        log.Info("Load level " + _currentRecord.scenePath);
        _readyToPlay = false;
        var source = NewCancellation();
        var token = source.Token;
        try
        {
            CheckLevel();
            await LoadLevel();
            log.Info("Level loaded, waiting level is ready");
            if (!await WaitUntilReadyToPlay(token))
            {
                var late = new ReplayOutcome.TimedOut(_currentRecord.scenePath + " did not let the player act", ReadyTimeout);
                log.Warning(string.Format(CultureInfo.InvariantCulture, MessageReplayError, late.what + " within " + ReadyTimeout.ToString(CultureInfo.InvariantCulture) + " s"));
                return late;
            }
            _currentTargets = CollectTargets();
            currentState = State.Replaying;
            log.Info("Start replay");
            await Replay(token);
            log.Info("Replay finished");
            return _replayed;
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            log.Info(MessageReplayCanceled);
            return new ReplayOutcome.Canceled();
        }
        catch (Exception e) when (ContentException.In(e) is null)
        {
            log.Warning(ReplayWarning(e));
            return e is ReplayError error ? new ReplayOutcome.Failed(error.Message, error.place) : new ReplayOutcome.Failed(e.Message);
        }
        finally
        {
            EndReplay(source);
        }
    }

    /// <summary>Development command "Cancel replay": ends the running replay only.</summary>
    public void CancelReplay()
    {
        if (!isReplaying) return;
        // Idle at once, so another replay may start in the same frame; the cancelled one unwinds at its next wait.
        var source = _cancellationTokenSource;
        _cancellationTokenSource = null;
        currentState = State.Idle;
        source?.Cancel();
    }

    /// <summary>Reads a recording file into the current record; on any failure logs "Unable to load " and the path, and the record stays empty.</summary>
    /// <returns>Whether the file was read.</returns>
    public bool Load(string path) => Load(path, out _);

    /// <summary>As <see cref="Load(string)"/>, and says why a file could not be read: the line logged, naming the path and the place.</summary>
    public bool Load(string path, out string? problem)
    {
        problem = null;
        if (string.IsNullOrEmpty(path))
        {
            problem = MessageUnableToLoad + "a recording: no path was given";
            return false;
        }
        _currentRecord = default;
        _currentFile = null;
        try
        {
            var record = LevelRecordFile.Read(path);
            // A missing or zero time scale replays as recorded at normal speed.
            if (record.timeScale < float.Epsilon) record.timeScale = 1f;
            _currentRecord = record;
            _currentFile = path;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ContentException or NotSupportedException or ArgumentException)
        {
            problem = MessageUnableToLoad + path + Reason(e);
            log.Error(problem);
            return false;
        }
    }

    /// <summary>Takes a record made elsewhere (a candidate of the level solver) as the current record.</summary>
    public void Load(LevelRecord record)
    {
        if (!canLoad) throw new InvalidOperationException("The bot recorder cannot take a record while " + currentState);
        if (record.timeScale < float.Epsilon) record.timeScale = 1f;
        _currentRecord = record;
        _currentFile = null;
    }

    /// <summary>Development command "Load": loads the next recording of the default folder, in name order, one per call.</summary>
    public void SelectFileAndLoad()
    {
        if (!canLoad)
        {
            log.Warning("Cannot load while recording or replaying.");
            return;
        }
        var folder = defaultFolderPath;
        var files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*" + _extension) : [];
        if (files.Length == 0)
        {
            log.Warning("No recording in " + _content.DisplayPath(folder));
            return;
        }
        Array.Sort(files, StringComparer.Ordinal);
        _selectedFile = (_selectedFile + 1) % files.Length;
        var file = files[_selectedFile];
        if (Load(file)) log.Info($"Loaded {_content.DisplayPath(file)}: {_currentRecord.records?.Count ?? 0} inputs on {_currentRecord.scenePath}");
    }

    /// <summary>
    /// Development command "Save": writes the current record into the default folder as
    /// "&lt;level&gt;-&lt;date&gt;.testdata.json".
    /// </summary>
    /// <returns>The file written, or none when there is nothing to save.</returns>
    public string? Save()
    {
        if (!canSave)
        {
            log.Warning("Nothing to save.");
            return null;
        }
        var folder = defaultFolderPath;
        Directory.CreateDirectory(folder);
        var level = Path.GetFileName(_currentRecord.scenePath ?? "").ToSlug(pattern: StringExtension.SlugPattern.DefaultReplaceSlash);
        if (level.Length == 0) level = "level";
        var stem = level + "-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, stem + "." + _extension);
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, stem + "-" + n.ToString(CultureInfo.InvariantCulture) + "." + _extension);
        LevelRecordFile.Write(path, _currentRecord);
        log.Info("Saved " + _content.DisplayPath(path));
        return path;
    }

    /// <summary>Development command "Clear": ends what runs, empties the record and gives the normal time scale back.</summary>
    public void Clear()
    {
        if (!canClear) return;
        if (isReplaying) CancelReplay();
        else if (isRecording) StopRecord();
        _currentRecord = default;
        _currentFile = null;
        _time.timeScale = 1f;
    }

    /// <summary>Called by the recordables on each input; <paramref name="data"/> is not stored.</summary>
    public void RecordEvent(IRecordable source, object? data)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!isRecording) return;
        _currentRecord.records ??= [];
        _currentRecord.records.Add(new RecordEventData(_time.unscaledTime - _startTime, source.GetId()));
    }

    private string GetCurrentLevelScenePath() => _gameSession.currentLevelScenePath;

    private bool BeforeStartRecord()
    {
        if (_gameSession.CurrentLevelIsValid()) return true;
        log.Error(MessageInvalidLevel);
        return false;
    }

    // The level jump would name no level: an empty path matches the first entry of the catalog, whatever was
    // recorded, and one the catalog lacks is "Invalid level" deep in the transition.
    private void CheckLevel()
    {
        var scenePath = _currentRecord.scenePath;
        if (string.IsNullOrEmpty(scenePath)) throw new ReplayError("the record names no level", "$.scenePath");
        if (!_gameSession.HasLevelWithSceneName(scenePath)) throw new ReplayError($"no level of the catalog has the scene \"{scenePath}\"", "$.scenePath");
    }

    private Task LoadLevel() => _gameSceneService.TestGotoLevel(_currentRecord.scenePath);

    /// <returns>False when the level did not let the player act in time.</returns>
    private async Task<bool> WaitUntilReadyToPlay(CancellationToken token)
    {
        float deadline = _time.unscaledTime + ReadyTimeout;
        while (!_readyToPlay)
        {
            if (_time.unscaledTime >= deadline) return false;
            await _tasks.NextFrame(token);
        }
        return true;
    }

    private async Task Replay(CancellationToken token)
    {
        _startTime = _time.unscaledTime;
        replayStarted?.Invoke();
        var records = _currentRecord.records;
        var targets = _currentTargets ?? throw new InvalidOperationException("No replay targets were collected");
        for (int i = 0; i < records.Count; i++)
        {
            token.ThrowIfCancellationRequested();
            var entry = records[i];
            float scale = _time.timeScale;
            // Unscaled time still to wait so the input falls at the game time it was recorded at.
            float wait = (entry.time * _currentRecord.timeScale - (_time.unscaledTime - _startTime) * scale) / scale;
            if (wait > _time.unscaledDeltaTime - ClockTolerance) await _tasks.Delay(wait - ClockTolerance, ignoreTimeScale: true, token);
            if (entry.target is null || !targets.TryGetValue(entry.target, out var target))
                throw new ReplayError($"no recordable node has the id \"{entry.target}\" (the input at {entry.time.ToString(CultureInfo.InvariantCulture)} s)",
                    string.Create(CultureInfo.InvariantCulture, $"$.records[{i}].target"));
            target.Replay(GetInputType());
        }
    }

    private Dictionary<string, IRecordable> CollectTargets()
    {
        var targets = new Dictionary<string, IRecordable>(StringComparer.Ordinal);
        foreach (var recordable in this.GetComponentsInAllActiveScenes<IRecordable>(includeInactive: true))
        {
            var id = recordable.GetId();
            if (!targets.TryAdd(id, recordable))
                throw new ReplayError($"Two recordable nodes have the id \"{id}\": {targets[id]} and {recordable}");
        }
        return targets;
    }

    private static Trigger.InputType GetInputType() => Trigger.InputType.BotReplay;

    private CancellationTokenSource NewCancellation()
    {
        var source = new CancellationTokenSource();
        _cancellationTokenSource = source;
        return source;
    }

    private void EndReplay(CancellationTokenSource source)
    {
        if (_cancellationTokenSource == source)
        {
            _cancellationTokenSource = null;
            currentState = State.Idle;
        }
        source.Dispose();
    }

    private void OnLevelStateEventReceived(LevelStateEvent e)
    {
        if (e.type == LevelState.State.UserPlaying) _readyToPlay = true;
        else if (e.type == LevelState.State.PrepareReplay) StopRecord();
    }

    private void OnSceneTransitionAnimatorEventReceived(SceneTransitionAnimatorEvent e)
    {
        if (e.type != SceneTransitionAnimatorEvent.Type.StartHideScene) return;
        if (isReplaying) CancelReplay();
        else if (isRecording) StopRecord();
    }

    private static string Reason(Exception e) => e switch
    {
        FileNotFoundException => ": no such file",
        DirectoryNotFoundException => ": no such folder",
        ContentException c when c.place.Length > 0 => " at " + c.place + ": " + c.problem,
        ContentException c => ": " + c.problem,
        _ => ": " + e.Message,
    };

    // The warning of a replay that stopped: where in the record when the cause lies there, else the error itself.
    private string ReplayWarning(Exception e)
    {
        string what = e switch
        {
            ReplayError { place: { } place } error => (_currentFile is null ? "at " : _currentFile + " at ") + place + ": " + error.Message,
            ReplayError error => error.Message,
            _ => e.ToString(),
        };
        return string.Format(CultureInfo.InvariantCulture, MessageReplayError, what);
    }

    /// <summary>A replay that cannot go on for a reason in the record or the scenes, said in one line.</summary>
    private sealed class ReplayError(string message, string? place = null) : Exception(message)
    {
        /// <summary>Where in the record ("$.records[2].target"), when the cause lies there.</summary>
        public string? place { get; } = place;
    }
}
