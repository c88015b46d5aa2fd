using Engine.Scenes;
using Game.Puzzle;

namespace Game.Bot;

/// <summary>Notes the player's taps on a trigger for the bot recorder, and taps it again on replay.</summary>
public sealed class TriggerRecordable : RecordableBase
{
    public const string MessageNoTrigger = "Trigger cannot be null !";

    [SceneData] private Trigger? _trigger = null;

    private bool _subscribed;

    /// <summary>Level check: reports a recordable without its trigger.</summary>
    public bool Validate(List<string> result)
    {
        if (_trigger is not null) return true;
        result.Add(MessageNoTrigger);
        return false;
    }

    protected override void Start()
    {
        if (_trigger is null)
        {
            log.Error(MessageNoTrigger + " (" + node.GetPath() + ")");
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

    public override void Replay(Trigger.InputType inputType) => _trigger?.TriggerClick(inputType);

    // Only the player's own taps (or their replay) on a tap trigger make an input worth replaying.
    private void OnTriggered(object? sender, Trigger.TriggeredEventArgs e)
    {
        if (e.inputType is not (Trigger.InputType.User or Trigger.InputType.BotReplay)) return;
        if (_trigger!.mode != Trigger.Mode.Click) return;
        Record(null);
    }
}
