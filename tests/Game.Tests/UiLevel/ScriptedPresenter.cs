/*
 * Gives HUD tests a presenter with no game logic behind it: queries answer from public fields, and
 * commands append their name to one list in call order. The installer binds it as a single
 * instance, so the HUD and the test work on the same object and a changed field is what the next
 * query returns.
 */
using System.Globalization;
using Engine.Composition;
using Game.Common;
using Game.Session;
using Game.Settings;
using Game.Tests.Support;
using Game.Ui.Level;

namespace Game.Tests.UiLevel;

/// <summary>Stands in for the level UI presenter in HUD tests: answers what the test sets, records every command.</summary>
public sealed class ScriptedPresenter : ILevelUiPresenter
{
    /// <summary>
    /// Commands with an argument add it after a space, as in "OpenSocialNetwork discord", so tests
    /// must compare the whole string.
    /// </summary>
    public readonly List<string> commands = [];

    /// <summary>
    /// When false, the settings throw and both texts are empty; score and medal still return their
    /// fields.
    /// </summary>
    public bool levelIsValid = true;
    public bool scoreDisabled;
    /// <summary>
    /// The defaults agree with each other: score 7 lies between silver at 6 and gold at 9. The
    /// medal is not computed, so a test that changes the score must set the medal too.
    /// </summary>
    public LevelSettings level = TestCatalog.LevelEntry("level-a", bronze: TestCatalog.On(3), silver: TestCatalog.On(6), gold: TestCatalog.On(9), maxScore: 10);
    public int? score = 7;
    public LevelMedal medal = LevelMedal.Silver;
    public bool userPlaying = true;
    public bool initializing;
    public bool cinematicInProgress;
    public CinematicMode cinematicMode = CinematicMode.None;
    public string counter = "Level 004";
    public string title = "Test Course";
    public float volume = 80f;

    public bool CurrentLevelIsValid() => levelIsValid;
    public bool ScoreIsDisabled() => scoreDisabled;
    public LevelSettings CurrentLevelSettings() => levelIsValid ? level : throw new InvalidLevelException();
    public int? CurrentScore() => score;
    public LevelMedal CurrentMedal() => medal;
    public void ResetLevel() => commands.Add("ResetLevel");
    public void NextLevel() => commands.Add("NextLevel");
    public void QuitGame() => commands.Add("QuitGame");
    public float GetAudioVolume() => volume;

    public void SetAudioVolume(float newAudioVolume)
    {
        volume = newAudioVolume;
        // The invariant culture keeps the recorded text the same on every machine: 12.5 is never
        // written "12,5".
        commands.Add("SetAudioVolume " + newAudioVolume.ToString(CultureInfo.InvariantCulture));
    }

    public void GotoHome() => commands.Add("GotoHome");
    public bool UserIsPlaying() => userPlaying;
    public bool LevelIsInitializing() => initializing;
    public void ReplayRewind() => commands.Add("ReplayRewind");
    public void ReplayTogglePlay() => commands.Add("ReplayTogglePlay");
    public void ReplayFastForward() => commands.Add("ReplayFastForward");
    public void ThrowBall() => commands.Add("ThrowBall");
    public string CurrentLevelCounterDisplay() => levelIsValid ? counter : "";
    public string CurrentLevelTitleDisplay() => levelIsValid ? title : "";
    public void GotoChooseLevel() => commands.Add("GotoChooseLevel");
    public void OpenSocialNetwork(string socialNetwork) => commands.Add("OpenSocialNetwork " + socialNetwork);
    public void GotoCredits() => commands.Add("GotoCredits");
    public void TogglePauseGame() => commands.Add("TogglePauseGame");
    public void ResetCamera() => commands.Add("ResetCamera");
    public CinematicMode GetCinematicMode() => cinematicMode;
    public bool IsCinematicInProgress() => cinematicInProgress;
}

/// <summary>Binds the scripted presenter over the game's own; its node comes after the common installer's.</summary>
public sealed class ScriptedPresenterInstaller : Installer
{
    public override void InstallBindings(Binder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        // Only the interface is bound here, so a test reaches the fields by resolving
        // ILevelUiPresenter and casting it.
        binder.Bind<ILevelUiPresenter>().To<ScriptedPresenter>().AsSingle();
    }
}
