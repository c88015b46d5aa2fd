using System.Numerics;
using Engine.Composition;
using Engine.Input;
using Engine.Ui;
using Game.Level;
using Game.Tests.Support;
using Game.Ui.Level;

namespace Game.Tests.Ui;

/// <summary>Stands in for the level UI presenter: records the commands the menus give it.</summary>
public sealed class RecordingPresenter : ILevelUiPresenter
{
    public readonly List<string> commands = new();

    public void QuitGame() => commands.Add("QuitGame");
    public void GotoHome() => commands.Add("GotoHome");
    public void GotoChooseLevel() => commands.Add("GotoChooseLevel");
    public void OpenSocialNetwork(string socialNetwork) => commands.Add("OpenSocialNetwork " + socialNetwork);
    public void GotoCredits() => commands.Add("GotoCredits");

    // the level HUD's members; the menus never call them
    public bool CurrentLevelIsValid() => false;
    public bool ScoreIsDisabled() => true;
    public Game.Settings.LevelSettings CurrentLevelSettings() => throw new Game.Session.InvalidLevelException();
    public int? CurrentScore() => null;
    public Game.Common.LevelMedal CurrentMedal() => Game.Common.LevelMedal.None;
    public void ResetLevel() => commands.Add("ResetLevel");
    public void NextLevel() => commands.Add("NextLevel");
    public float GetAudioVolume() => 100f;
    public void SetAudioVolume(float newAudioVolume) => commands.Add("SetAudioVolume " + newAudioVolume.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public bool UserIsPlaying() => false;
    public bool LevelIsInitializing() => true;
    public void ReplayRewind() => commands.Add("ReplayRewind");
    public void ReplayTogglePlay() => commands.Add("ReplayTogglePlay");
    public void ReplayFastForward() => commands.Add("ReplayFastForward");
    public void ThrowBall() => commands.Add("ThrowBall");
    public string CurrentLevelCounterDisplay() => "";
    public string CurrentLevelTitleDisplay() => "";
    public void TogglePauseGame() => commands.Add("TogglePauseGame");
    public void ResetCamera() => commands.Add("ResetCamera");
    public Game.Common.CinematicMode GetCinematicMode() => Game.Common.CinematicMode.None;
    public bool IsCinematicInProgress() => false;
}

/// <summary>Binds the recording presenter in the common scope of a test copy of the game.</summary>
public sealed class TestPresenterInstaller : Installer
{
    public override void InstallBindings(Binder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Bind<ILevelUiPresenter>().To<RecordingPresenter>().AsSingle();
    }
}

/// <summary>The game with the recording presenter, booted to its main menu, and clicks on named elements.</summary>
public static class MenuTestKit
{
    // the test installer's node comes after the common installer's, so its binding replaces the game's presenter
    public static TempAssets GameWithPresenter() =>
        TempAssets.CopyOfGame().Edit("Scenes/Common.scene", text =>
        {
            var scene = System.Text.Json.Nodes.JsonNode.Parse(text)!.AsObject();
            scene["nodes"]!.AsArray().Add(System.Text.Json.Nodes.JsonNode.Parse(
                "{ \"name\": \"TestPresenter\", \"components\": [ { \"type\": \"Game.Tests.Ui.TestPresenterInstaller\" } ] }"));
            return scene.ToJsonString();
        });

    public static RecordingPresenter Presenter(this GameHost host) => (RecordingPresenter)host.Resolve<ILevelUiPresenter>();

    /// <summary>The element of that name in the documents of the loaded scenes.</summary>
    public static VisualElement Element(this GameHost host, string name)
    {
        foreach (var panel in host.Runtime.Module<UiModule>().panels)
            if (panel.visualTree.Q(name) is { } found) return found;
        throw new InvalidOperationException("No element named " + name + " is shown. Recent log:\n" + host.RecentLog());
    }

    public static void Click(this GameHost host, string name) => host.Click(host.Element(name));

    public static void Click(this GameHost host, VisualElement element)
    {
        // the pointer works in screen pixels, the tree in panel units
        var at = UiLevel.HudHost.ScreenCenter(element);
        var input = host.Runtime.input;
        input.InjectPointerMove(at);
        input.InjectButton(MouseButton.Left, true, at);
        host.RunFrames(1);
        input.InjectButton(MouseButton.Left, false, at);
        host.RunFrames(1);
    }

    public static bool Displayed(VisualElement e) => e.resolvedStyle.display == DisplayStyle.Flex;

    /// <summary>Runs until a transition has shown the screen of that scene name.</summary>
    public static void RunToScreen(this GameHost host, string sceneName, int maxFrames = 600) =>
        host.RunUntil(() => host.LoadedScenes.Contains("Scenes/" + sceneName) && !host.Resolve<GameSceneService>().inTransition, maxFrames, "The screen " + sceneName);

    public static Vector2 Center(this VisualElement e) => e.worldBound.center;
}
