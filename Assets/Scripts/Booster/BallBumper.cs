using Engine.Scenes;

namespace Game.Booster;

/// <summary>
/// One face of a bumper: on entry it sends the ball along its direction and tells the bump (its effect, its sound
/// and the recorder hear it); used once, the face stops acting but stays on the course.
/// </summary>
public sealed class BallBumper : BaseBoosterOrConstraint
{
    /// <summary>Bumps without telling anyone.</summary>
    [SceneData] private bool _hidden = false;

    /// <summary>Which face of the bumper this is.</summary>
    [SceneData] private BoosterReactEvent.SubType _subType = BoosterReactEvent.SubType.Top;

    public BoosterReactEvent.SubType subType => _subType;

    // The bump's signal is made with the bumper, so no bump of a run makes one.
    protected override void Start() => KeptSignal(BoosterReactEvent.Type.Bump, _subType, isReplay: false);

    protected override void AfterTriggerEnter()
    {
        ChangeBallDirection();
        FireEvent();
        if (runOnlyOnce) enabled = false;
    }

    private void FireEvent()
    {
        if (_hidden) return;
        signalBus.Fire(KeptSignal(BoosterReactEvent.Type.Bump, _subType, isReplaying));
    }
}
