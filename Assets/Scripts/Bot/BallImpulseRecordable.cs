using Game.Ball;
using Game.Puzzle;

namespace Game.Bot;

/// <summary>Notes every launch of the ball for the bot recorder, and launches it again in a bot replay.</summary>
public sealed class BallImpulseRecordable : RecordableBase
{
    /// <summary>The ball's launcher (level data).</summary>
    private BallImpulse? _ball = null;

    private bool _subscribed;

    protected override void Start()
    {
        if (_ball is null)
        {
            Runtime.Log.Error("The launch recorder on " + node.GetPath() + " has no launcher (_ball)");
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

    /// <summary>A replayed launch counts as a tap on the ball.</summary>
    public override void Replay(Trigger.InputType inputType) =>
        (_ball ?? throw new InvalidOperationException("The launch recorder on " + node.GetPath() + " has no launcher (_ball)")).UserThrowBall(true);

    private void OnTriggered(object? sender, EventArgs e) => Record(null);
}
