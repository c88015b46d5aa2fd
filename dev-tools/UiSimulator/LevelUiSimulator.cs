using System.Globalization;
using Engine.Audio;
using Engine.Composition;
using Engine.Scenes;
using Game.Common;
using Game.Level;
using Game.Puzzle;
using Game.Settings;
using Game.Ui.Level;

namespace Tests.Scripts;

/// <summary>
/// Stands in for the level UI presenter in a scene without a level, so a designer can run the level HUD by itself: it
/// answers the HUD's questions with the values set in the scene, logs every command it is given, and offers commands
/// that fire the signals the HUD reacts to (on keys, see <see cref="LevelUiSimulatorKeys"/>).
/// </summary>
public sealed class LevelUiSimulator : Component, ILevelUiPresenter
{
    public const string MasterBusPath = "bus:/";

    [SceneData] private bool _scoreIsDisabled = false;
    [SceneData] private int _currentScore = 2;
    [SceneData] private LevelMedal _currentMedal = LevelMedal.None;
    [SceneData] private bool _userIsPlaying = true;
    [SceneData] private LevelSettings _levelSettings = new();
    [Inject] private SignalBus _signalBus = null!;
    [Inject(optional = true)] private AudioModule? _audio = null;

    public int currentScore => _currentScore;

    public bool CurrentLevelIsValid() => true;

    public bool ScoreIsDisabled() => _scoreIsDisabled;

    public LevelSettings CurrentLevelSettings() => _levelSettings;

    public int? CurrentScore() => _currentScore < 0 ? null : _currentScore;

    public LevelMedal CurrentMedal() => _currentMedal;

    public bool UserIsPlaying() => _userIsPlaying;

    public bool LevelIsInitializing() => false;

    /// <summary>The master volume of the audio engine, 0 to 100 (0 until its master bank is loaded).</summary>
    public float GetAudioVolume() => MasterBus() is { isValid: true } bus ? bus.volume * 100f : 0f;

    public void SetAudioVolume(float newAudioVolume)
    {
        if (MasterBus() is { isValid: true } bus) bus.volume = newAudioVolume / 100f;
        log.Info(string.Format(CultureInfo.InvariantCulture, "New audio volume {0}", GetAudioVolume() / 100f));
    }

    public string CurrentLevelCounterDisplay() => "Level 001";

    public string CurrentLevelTitleDisplay() => "Simulator level";

    public CinematicMode GetCinematicMode() => _levelSettings.cinematicMode;

    public bool IsCinematicInProgress() => _levelSettings.cinematicMode == CinematicMode.Cinematic;

    public void ResetLevel() => log.Info("Reset level");

    public void NextLevel() => log.Info("Next level");

    public void QuitGame() => log.Info("Quit game");

    public void GotoHome() => log.Info("Goto home");

    public void ReplayRewind() => log.Info("Rewind");

    public void ReplayTogglePlay() => log.Info("Play");

    public void ReplayFastForward() => log.Info("Fast forward");

    public void ThrowBall() => log.Info("Player throw ball");

    public void GotoChooseLevel() => log.Info("Goto choose level");

    public void GotoCredits() => log.Info("Goto credits");

    public void TogglePauseGame() => log.Info("Toggle pause");

    public void ResetCamera() => log.Info("Reset camera");

    public void OpenSocialNetwork(string socialNetwork) => log.Info("Open social network " + socialNetwork);

    /// <summary>Development command: a win without a medal.</summary>
    public void TestWinNoMedal() => _signalBus.Fire(new WinLevelEvent(LevelMedal.None));

    /// <summary>Development command: a win with bronze.</summary>
    public void TestWinBronze() => _signalBus.Fire(new WinLevelEvent(LevelMedal.Bronze));

    /// <summary>Development command: a win with gold.</summary>
    public void TestWinGold() => _signalBus.Fire(new WinLevelEvent(LevelMedal.Gold));

    /// <summary>Development command: the level starts again, as a freshly loaded level announces it.</summary>
    public void TestInitLevel() => _signalBus.Fire(new LevelStateEvent(null, LevelState.State.Init));

    /// <summary>Development command: the score changed to the simulated score.</summary>
    public void SignalScoreChanged()
    {
        _signalBus.Fire(new CurrentScoreChangedEvent(_currentScore));
        // the score bar takes a new score when the energy effect lands on it; no effect flies here
        _signalBus.Fire(new EnergyFxAnimatorEvent(EnergyFxAnimatorEvent.Type.EnergyAnimationEnd, EnergyFxAnimatorEvent.SubType.IncreaseEnergy));
    }

    /// <summary>Development command: one point more.</summary>
    public void IncreaseScore()
    {
        _currentScore++;
        SignalScoreChanged();
    }

    /// <summary>Development command: one point less (below 0 the level has no score).</summary>
    public void DecreaseScore()
    {
        _currentScore--;
        SignalScoreChanged();
    }

    private Bus? MasterBus() => _audio?.system is { isInitialized: true } system && system.HaveMasterBanksLoaded() ? system.GetBus(MasterBusPath) : null;
}
