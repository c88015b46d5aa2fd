using Game.Common;
using Game.Settings;

namespace Game.Ui.Level;

/// <summary>
/// The one way UI screens reach the game: queries and commands of the level HUD, its popups and the menu screens.
/// The menus use the navigation commands, the social-network links and quitting.
/// </summary>
public interface ILevelUiPresenter
{
    /// <summary>The session's current entry lies within the catalog.</summary>
    bool CurrentLevelIsValid();

    /// <summary>Chill mode, no current level, or a level without score (chapter screens included).</summary>
    bool ScoreIsDisabled();

    /// <summary>The current entry; throws "Invalid level" when there is none (ask <see cref="CurrentLevelIsValid"/> first).</summary>
    LevelSettings CurrentLevelSettings();

    /// <summary>The level's score; none while no level score exists.</summary>
    int? CurrentScore();

    LevelMedal CurrentMedal();

    /// <summary>Restarts the level, unless a cinematic runs.</summary>
    void ResetLevel();

    /// <summary>Moves on to the next level (the level itself allows it only while its run is replayed).</summary>
    void NextLevel();

    /// <summary>Ends the application.</summary>
    void QuitGame();

    /// <summary>The master volume, 0 to 100.</summary>
    float GetAudioVolume();

    /// <summary>Sets the master volume from a value of 0 to 100.</summary>
    void SetAudioVolume(float newAudioVolume);

    /// <summary>Redirects home and starts the next-screen transition (not awaited).</summary>
    void GotoHome();

    bool UserIsPlaying();

    /// <summary>No level state reported yet, or it is in Init or BallEntry.</summary>
    bool LevelIsInitializing();

    void ReplayRewind();

    void ReplayTogglePlay();

    void ReplayFastForward();

    /// <summary>Launches the waiting ball as the launch button does.</summary>
    void ThrowBall();

    /// <summary>"Level 007"; empty without a current level.</summary>
    string CurrentLevelCounterDisplay();

    /// <summary>The level's translated title; empty without a current level.</summary>
    string CurrentLevelTitleDisplay();

    /// <summary>Redirects to the level selection and starts the next-screen transition.</summary>
    void GotoChooseLevel();

    /// <summary>Opens the page of a social network by its key ("linktree", "feedback", "discord", ...).</summary>
    void OpenSocialNetwork(string socialNetwork);

    /// <summary>Redirects to the credits and starts the next-screen transition.</summary>
    void GotoCredits();

    /// <summary>Pauses or resumes the game, when pausing is allowed.</summary>
    void TogglePauseGame();

    /// <summary>Sends the level camera back to its starting framing.</summary>
    void ResetCamera();

    /// <summary>The current level's cinematic mode; None without a current level.</summary>
    CinematicMode GetCinematicMode();

    bool IsCinematicInProgress();
}
