using Game.Puzzle;

namespace Game.Bot;

/// <summary>Notes the taps on a tap trigger for the bot recorder, and taps it again in a bot replay.</summary>
public sealed class TriggerRecordable : RecordableBase
{
    public const string MissingTriggerMessage = "Trigger cannot be null !";

    /// <summary>The trigger beside it (level data).</summary>
    private Trigger? _trigger = null;

    private bool _subscribed;

    protected override void Start()
    {
        if (_trigger is null)
        {
            Runtime.Log.Error(MissingTriggerMessage + " (" + node.GetPath() + ")");
            return;
        }
        _trigger.triggered += OnTriggered;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        _subscribed = false;
        _trigger!.triggered -= OnTriggered;
    }

    public override void Replay(Trigger.InputType inputType) =>
        (_trigger ?? throw new InvalidOperationException(MissingTriggerMessage + " (" + node.GetPath() + ")")).TriggerClick(inputType);

    /// <summary>The level editor's check: the trigger must be set.</summary>
    public void Validate(ICollection<string> result)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (_trigger is null) result.Add(MissingTriggerMessage);
    }

    // Only taps: a collision or the ball entering the trigger is the physics' doing, and replays on its own.
    private void OnTriggered(object? sender, Trigger.TriggeredEventArgs e)
    {
        if (e.inputType is not (Trigger.InputType.User or Trigger.InputType.BotReplay)) return;
        if (_trigger!.mode != Trigger.Mode.Click) return;
        Record(null);
    }
}
