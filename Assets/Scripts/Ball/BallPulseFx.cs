/*
 * Keeps one of two halo nodes active according to the score signals, until the level state reports
 * the ball moving. Start makes the first choice from the current score, and later signals revise
 * it through UpdatePulse. The component's own enabled flag records that the halo is finished, and
 * nothing here sets it back.
 */
using Engine.Composition;
using Engine.Rendering;
using Engine.Scenes;
using Game.Level;

namespace Game.Ball;

/// <summary>
/// The waiting ball's halo: fast when no energy is left in a scored level, normal otherwise, and a burst when the
/// ball becomes launchable. Gone once the ball is launched.
/// </summary>
public sealed class BallPulseFx : Component
{
    [SceneData] private Node? _normalPulse = null;
    [SceneData] private Node? _fastPulse = null;
    [SceneData] private ParticleSystem? _startPulse = null;
    [Inject(optional = true)] private LevelScore? _levelScore = null;
    [Inject(optional = true)] private SignalBus? _signalBus = null;

    protected override void Start()
    {
        if (_signalBus is null || _levelScore is null)
        {
            // Without signals or a score the pulses stay as the scene set them.
            enabled = false;
            return;
        }
        _signalBus.Subscribe<LevelStateEvent>(OnLevelStateEvent, destroyCancellationToken);
        _signalBus.Subscribe<CurrentScoreChangedEvent>(OnCurrentScoreChanged, destroyCancellationToken);
        UpdatePulse(_levelScore.scoreIsDisabled, _levelScore.currentScore);
    }

    private void UpdatePulse(bool levelScoreScoreIsDisabled, int score)
    {
        // Score 0 gives the fast pulse, but 0 with scoring disabled, or a score of 2, gives the
        // normal one.
        bool fast = score == 0 && !levelScoreScoreIsDisabled;
        _fastPulse?.SetActive(fast);
        _normalPulse?.SetActive(!fast);
    }

    private void OnLevelStateEvent(LevelStateEvent e)
    {
        if (e.type == LevelState.State.UserPlaying)
        {
            _startPulse?.Play();
        }
        else if (e.type == LevelState.State.BallMoving)
        {
            _normalPulse?.SetActive(false);
            _fastPulse?.SetActive(false);
            _startPulse?.node.SetActive(false);
            enabled = false;
        }
    }

    private void OnCurrentScoreChanged(CurrentScoreChangedEvent e)
    {
        // The subscription lasts until destruction, so without this check a score change after
        // launch would show a halo again.
        if (enabled) UpdatePulse(_levelScore!.scoreIsDisabled, e.score);
    }
}
