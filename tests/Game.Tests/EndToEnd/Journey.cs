using Engine.Input;
using Engine.Ui;
using Game.Bot;
using Game.Common;
using Game.Level;
using Game.SaveSystem;
using Game.Settings;
using Game.Tests.Support;
using Game.Tests.Ui;
using Game.Ui.Level;

namespace Game.Tests.EndToEnd;

/// <summary>
/// A player's run of the whole game, headless on the virtual clock: clicks on the elements of the screens and keys,
/// through the game's own routing. A level is played by its bot recording, replayed in the level the routing showed
/// (the recorder's "Start replay" key), as the player's taps.
/// </summary>
internal sealed class Journey : IDisposable
{
    public const int MaxFramesPerLevel = 60 * 60;

    private readonly SavedProgress _progress;
    private readonly List<LevelMedal> _wins = [];

    /// <param name="assets">the content; the game's own when null</param>
    /// <param name="progress">what an earlier run saved; nothing when null (a new player)</param>
    public Journey(string? assets = null, Action<GameSaveService, LevelsSettings>? progress = null)
    {
        _progress = new SavedProgress(assets, progress);
        Host = GameHost.Boot(assets, _progress.Directory).RunToMainMenu();
        Host.Signals.Subscribe<WinLevelEvent>(e => _wins.Add(e.levelMedal));
    }

    public GameHost Host { get; }

    public LevelsSettings Catalog => Host.Resolve<LevelsSettings>();

    public GameSaveService Save => Host.Resolve<GameSaveService>();

    public IReadOnlyList<LevelMedal> Wins => _wins;

    public void Click(string name) => Host.Click(name);

    public void Click(VisualElement element) => Host.Click(element);

    public void ToScreen(string scene) => Host.RunToScreen(scene);

    public void Press(Key key)
    {
        Host.Runtime.input.InjectKey(key, true);
        Host.RunFrames(1);
        Host.Runtime.input.InjectKey(key, false);
        Host.RunFrames(1);
    }

    /// <summary>The level scene shown now ("MoonLevel01"), once the player may act in it.</summary>
    public string AtLevel()
    {
        Host.RunUntil(() => Host.Runtime.scenes.FindComponent<LevelState>() is { currentState: LevelState.State.UserPlaying }
            && !Host.Resolve<GameSceneService>().inTransition, 900, "the player's turn in a level");
        return Host.Find<LevelState>().node.scene.name;
    }

    /// <summary>Plays the level shown now with its recording until the win, then waits for the next-level button.</summary>
    public LevelMedal PlayToWin()
    {
        var medal = PlayRecordingToWin();
        Host.RunUntil(() => NextLevelButton().ClassListContains("next-level-button--visible"), 600, "the next-level button");
        return medal;
    }

    /// <summary>Plays the level shown now with its recording until the win; the medal won.</summary>
    public LevelMedal PlayRecordingToWin()
    {
        string level = AtLevel();
        int before = _wins.Count;
        var recorder = Host.Resolve<BotRecorder>();
        Assert.True(recorder.Load(Path.Combine(Host.Runtime.content.directory, "Tests", "Data", level + ".testdata.json")), "the recording of " + level + " loads");
        Press(BotRecorderKeys.StartReplayKey);
        var state = Host.Find<LevelState>();
        Host.RunUntil(() => _wins.Count > before || state.currentState == LevelState.State.Fail, MaxFramesPerLevel, "a win on " + level);
        Assert.True(_wins.Count > before, level + ": the ball failed\n" + Host.RecentLog());
        return _wins[^1];
    }

    public Button NextLevelButton() => Host.Find<LevelUi>().root!.Q<Button>("NextLevelButton")!;

    /// <summary>Opens the level's menu and picks one of its items by its key ("home", "levels").</summary>
    public void LevelMenu(string item)
    {
        var hud = Host.Find<LevelUi>().root!;
        Click(hud.Q<Button>(null, "ui-icon-button--burger-menu")!);
        Click(hud.Query<Button>(null, "level-menu-item").ToList().Single(b => b.viewDataKey == item));
    }

    public string Text(string name) => ((TextElement)Host.Element(name)).text;

    public void Dispose()
    {
        Host.Dispose();
        _progress.Dispose();
    }
}
