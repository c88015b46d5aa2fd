using Engine.Tasks;
using Game.Bot;
using Game.Common;
using Game.Level;
using Game.Tests.Support;

namespace Game.Tests.EndToEnd;

/// <summary>Boots the real game headless and plays levels through the bot recorder, as the --replay command does.</summary>
internal sealed class LevelPlayer : IDisposable
{
    public const int MaxFramesPerRun = 60 * 60;

    private LevelMedal? _medal;
    // room for many passes of a replay: a test counting the game's bytes sees none of this list's growth
    private readonly List<LevelState.State> _states = new(1024);

    public LevelPlayer()
    {
        Host = GameHost.Boot().RunToMainMenu();
        Recorder = Host.Resolve<BotRecorder>();
        Host.Signals.Subscribe<WinLevelEvent>(e => _medal ??= e.levelMedal);
        Host.Signals.Subscribe<LevelStateEvent>(e => _states.Add(e.type));
    }

    public GameHost Host { get; }

    public BotRecorder Recorder { get; }

    public IReadOnlyList<LevelState.State> States => _states;

    public static string DataFolder(GameHost host) => Path.Combine(host.Runtime.content.directory, "Tests", "Data");

    public static IEnumerable<string> Recordings()
    {
        using var host = new GameHost();
        return Directory.GetFiles(DataFolder(host), "*testdata.json").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;
    }

    /// <summary>Loads the recording and replays it on its level until the win; the medal won.</summary>
    public LevelMedal PlayToWin(string fileName)
    {
        _medal = null;
        _states.Clear();
        Assert.True(Recorder.Load(Path.Combine(DataFolder(Host), fileName)), "the recording loads:\n" + Host.RecentLog());
        Host.Invoke(() => Recorder.StartReplay(dontChangeTimeScale: true).Forget(Host.Log));
        Host.RunUntil(() => _medal is not null || _states.Contains(LevelState.State.Fail), MaxFramesPerRun, "a win or a failure of " + fileName);
        Assert.False(_states.Contains(LevelState.State.Fail), fileName + ": the ball failed\n" + Host.RecentLog());
        return _medal!.Value;
    }

    /// <summary>Goes to a level directly, as the bot recorder does, and waits for the player's turn.</summary>
    public LevelState OpenLevel(string levelName)
    {
        _states.Clear();
        var jump = Host.RunTask(() => Host.Resolve<GameSceneService>().TestGotoLevel(levelName));
        Assert.True(jump.IsCompletedSuccessfully, "the level opens:\n" + Host.RecentLog());
        var level = Host.Find<LevelState>();
        Host.RunUntil(() => level.currentState == LevelState.State.UserPlaying, 600, "the player's turn on " + levelName);
        return level;
    }

    public void Dispose() => Host.Dispose();
}
