using Engine.Composition;
using Engine.Core;
using Engine.Physics;
using Engine.Scenes;
using Game.Booster;

namespace Game.Tests.Boosters;

/// <summary>A volume that only notes, frame by frame, when the base lets the ball in and out, and what it holds then.</summary>
public sealed class ProbeVolume : BaseBoosterOrConstraint
{
    [Inject] private Time _time = null!;

    /// <summary>On entry, redirect the ball as a bumper would.</summary>
    [SceneData] public bool redirect = false;

    public readonly List<(int frame, bool active, Rigidbody? body)> entries = [];
    public readonly List<(int frame, bool active, Rigidbody? body)> exits = [];

    /// <summary>Takes the body as if the ball had entered (for the arithmetic alone).</summary>
    public void Hold(Rigidbody body) => currentBallBody = body;

    protected override void AfterTriggerEnter()
    {
        entries.Add((_time.frameCount, active, currentBallBody));
        if (redirect) ChangeBallDirection();
    }

    protected override void AfterTriggerExit() => exits.Add((_time.frameCount, active, currentBallBody));
}
