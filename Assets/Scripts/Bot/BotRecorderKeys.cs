using Engine.Composition;
using Engine.Input;
using Engine.Scenes;
using Engine.Tasks;

namespace Game.Bot;

/// <summary>
/// The bot recorder's development commands on function keys, beside the recorder in the common scene. A key acts
/// when it is released.
/// </summary>
public sealed class BotRecorderKeys : Component
{
    [Inject] private InputState _input = null!;

    public const Key StartRecordKey = Key.F1;
    public const Key StopRecordKey = Key.F2;
    public const Key StartReplayKey = Key.F3;
    public const Key CancelReplayKey = Key.F4;
    public const Key LoadKey = Key.F5;
    public const Key SaveKey = Key.F6;
    public const Key ClearKey = Key.F7;
    public const Key ReplayOnItsLevelKey = Key.F8;

    private BotRecorder? _recorder;

    protected override void Awake() => _recorder = GetComponent<BotRecorder>();

    protected override void Update()
    {
        if (_recorder is null) return;
        var input = _input;
        if (input.GetKeyUp(StartRecordKey)) _recorder.StartRecord();
        if (input.GetKeyUp(StopRecordKey)) _recorder.StopRecord();
        if (input.GetKeyUp(StartReplayKey)) _recorder.StartReplayAndForget();
        if (input.GetKeyUp(CancelReplayKey)) _recorder.CancelReplay();
        if (input.GetKeyUp(LoadKey)) _recorder.SelectFileAndLoad();
        if (input.GetKeyUp(SaveKey)) _recorder.Save();
        if (input.GetKeyUp(ClearKey)) _recorder.Clear();
        if (input.GetKeyUp(ReplayOnItsLevelKey)) _recorder.StartReplay(dontChangeTimeScale: false).Forget(log);
    }
}
