/*
 * Ties a BallImpulse to the recording base: its triggered event calls Record with no data, and
 * Replay throws the ball through UserThrowBall.
 */
using Engine.Scenes;
using Game.Ball;
using Game.Puzzle;

namespace Game.Bot;

/// <summary>Notes every launch of the ball for the bot recorder, and launches it again on replay.</summary>
public sealed class BallImpulseRecordable : RecordableBase
{
    [SceneData] private BallImpulse? _ball = null;

    /// <summary>
    /// True only while the handler is attached, so OnDestroy touches _ball only if Start found one.
    /// </summary>
    private bool _subscribed;

    protected override void Start()
    {
        if (_ball is null)
        {
            log.Error($"BallImpulseRecordable on {node.GetPath()} has no launcher");
            return;
        }
        _ball.triggered += OnTriggered;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        _subscribed = false;
        _ball!.triggered -= OnTriggered;
    }

    public override void Replay(Trigger.InputType inputType) => _ball?.UserThrowBall(true);

    private void OnTriggered(object? sender, EventArgs e) => Record(null);
}
