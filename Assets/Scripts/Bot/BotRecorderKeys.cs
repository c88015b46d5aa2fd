/*
 * Turns key releases into calls on the BotRecorder that Awake looks up. Every Update walks one
 * table of key, command and label, and hands a released key to Press, which first asks the
 * recorder whether it refuses the command and only then picks the method to call. No recording
 * state is kept here, so what may run is the recorder's decision.
 */
using Engine.Composition;
using Engine.Input;
using Engine.Scenes;
using Engine.Tasks;

namespace Game.Bot;

/// <summary>
/// The bot recorder's development commands on function keys, beside the recorder in the common scene. A key acts
/// when it is released; a key whose command cannot run now does nothing and says why in one information line.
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

    /// <summary>
    /// A new command needs a row here and a case in Press: with the row alone, the key would pass
    /// the refusal check and then silently do nothing.
    /// </summary>
    private static readonly (Key key, BotRecorder.Command command, string name)[] Bindings =
    [
        (StartRecordKey, BotRecorder.Command.StartRecord, "Start record"),
        (StopRecordKey, BotRecorder.Command.StopRecord, "Stop record"),
        (StartReplayKey, BotRecorder.Command.StartReplay, "Start replay"),
        (CancelReplayKey, BotRecorder.Command.CancelReplay, "Cancel replay"),
        (LoadKey, BotRecorder.Command.Load, "Load"),
        (SaveKey, BotRecorder.Command.Save, "Save"),
        (ClearKey, BotRecorder.Command.Clear, "Clear"),
        (ReplayOnItsLevelKey, BotRecorder.Command.ReplayOnItsLevel, "Replay on its level"),
    ];

    /// <summary>
    /// Stays null when GetComponent finds no recorder, and Update then ignores the keys.
    /// </summary>
    private BotRecorder? _recorder;

    protected override void Awake() => _recorder = GetComponent<BotRecorder>();

    protected override void Update()
    {
        if (_recorder is null) return;
        var input = _input;
        // Keys released in the same frame all act, in table order: with F1 and F2 together, Stop
        // record is judged after Start record has been handled.
        foreach (var (key, command, name) in Bindings)
            if (input.GetKeyUp(key)) Press(_recorder, key, command, name);
    }

    private void Press(BotRecorder recorder, Key key, BotRecorder.Command command, string name)
    {
        // Null means the command may run; any text is the reason logged.
        if (recorder.Refusal(command) is { } why)
        {
            log.Info($"{key} \"{name}\" does nothing: {why}");
            return;
        }
        switch (command)
        {
            case BotRecorder.Command.StartRecord: recorder.StartRecord(); break;
            case BotRecorder.Command.StopRecord: recorder.StopRecord(); break;
            case BotRecorder.Command.StartReplay: recorder.StartReplayAndForget(); break;
            case BotRecorder.Command.CancelReplay: recorder.CancelReplay(); break;
            case BotRecorder.Command.Load: recorder.SelectFileAndLoad(); break;
            case BotRecorder.Command.Save: recorder.Save(); break;
            case BotRecorder.Command.Clear: recorder.Clear(); break;
            case BotRecorder.Command.ReplayOnItsLevel: recorder.StartReplay(dontChangeTimeScale: false).Forget(log); break;
        }
    }
}
