using Engine.Composition;
using Game.Common;
using Game.Level;
using Kestrelworks.Animation;

namespace Game.Session;

/// <summary>
/// Whether a cinematic phase runs: started by a cinematic level appearing or by a win that starts one, stopped when
/// an exit level is fully shown or when a screen that is no part of a cinematic starts to show. While it runs the
/// player cannot pause and the camera ignores the player.
/// </summary>
public sealed class CinematicService : IInitializable
{
    private readonly GameSession _gameSession;
    private readonly SignalBus _signalBus;
    private bool _cinematicInProgress;

    public CinematicService(GameSession gameSession, SignalBus signalBus)
    {
        _gameSession = gameSession;
        _signalBus = signalBus;
    }

    public bool cinematicInProgress
    {
        get => _cinematicInProgress;
        private set
        {
            if (_cinematicInProgress == value) return;
            _cinematicInProgress = value;
            _signalBus.Fire(new CinematicEvent(value ? CinematicEvent.Type.StartCinematic : CinematicEvent.Type.StopCinematic));
        }
    }

    public void Initialize()
    {
        _signalBus.Subscribe<SceneTransitionAnimatorEvent>(OnSceneTransition);
        _signalBus.Subscribe<WinLevelEvent>(OnWinLevel);
    }

    /// <summary>The current entry's mode; None without a valid current entry.</summary>
    public CinematicMode GetCinematicMode() =>
        _gameSession.CurrentLevelIsValid() ? _gameSession.currentLevelSettings.cinematicMode : CinematicMode.None;

    // The session has moved to the entry being shown before its scenes appear, so the mode read here is that entry's.
    // A screen that belongs to no cinematic ends one still running: a player who left it by the level's menu would
    // otherwise find the pause and the camera locked in every level after.
    private void OnSceneTransition(SceneTransitionAnimatorEvent e)
    {
        switch (e.type)
        {
            case SceneTransitionAnimatorEvent.Type.StartShowScene:
                var mode = GetCinematicMode();
                if (mode == CinematicMode.Cinematic) cinematicInProgress = true;
                else if (mode != CinematicMode.ExitCinematic) cinematicInProgress = false;
                break;
            case SceneTransitionAnimatorEvent.Type.SceneVisible when GetCinematicMode() == CinematicMode.ExitCinematic:
                cinematicInProgress = false;
                break;
        }
    }

    // read-only and kept by no one: one of each serves every win
    private readonly CinematicEvent _winStartCinematic = new(CinematicEvent.Type.WinStartCinematic);
    private readonly CinematicEvent _winNoCinematic = new(CinematicEvent.Type.WinNoCinematic);

    private void OnWinLevel(WinLevelEvent e)
    {
        if (GetCinematicMode() is CinematicMode.StartCinematic or CinematicMode.Cinematic)
        {
            cinematicInProgress = true;
            _signalBus.Fire(_winStartCinematic);
        }
        else
        {
            _signalBus.Fire(_winNoCinematic);
        }
    }
}
