using Game.Level;
using Game.Recorder;
using Game.Session;
using Game.Tests.Support;
using Kestrelworks.Animation;

namespace Game.Tests.Recorder;

/// <summary>The game booted to its main menu, with the run recorder of the common scene and its signals written down.</summary>
internal sealed class RecorderHost : IDisposable
{
    private RecorderHost(GameHost host)
    {
        Host = host;
        Recorder = host.Resolve<GameRecorderService>();
        Signals = host.Record<GameRecorderServiceEvent>();
    }

    public static RecorderHost Boot(string? assets = null) => new(GameHost.Boot(assets).RunToMainMenu());

    public GameHost Host { get; }

    public GameRecorderService Recorder { get; }

    /// <summary>Every signal of the recorder since the boot ended.</summary>
    public List<GameRecorderServiceEvent> Signals { get; }

    public static float Frame => 1f / 60f;

    public void Enter(LevelState.State state) => Host.Fire(new LevelStateEvent(null, state));

    public void Transition(SceneTransitionAnimatorEvent.Type type) => Host.Fire(new SceneTransitionAnimatorEvent(type));

    public void GamePause(PauseGameEvent.Type type) => Host.Fire(new PauseGameEvent(type));

    public void RunFrames(int count) => Host.RunFrames(count);

    /// <summary>Records <paramref name="frames"/> frames, then the level enters its replay: the playhead stands at the replay's start.</summary>
    public void RecordThenReplay(int frames)
    {
        Enter(LevelState.State.BallMoving);
        RunFrames(frames);
        Enter(LevelState.State.Replay);
    }

    /// <summary>The signals from <paramref name="from"/> on, as "Type frame direction speed".</summary>
    public List<string> Since(int from)
    {
        var lines = new List<string>();
        for (int i = from; i < Signals.Count; i++) lines.Add(Describe(Signals[i]));
        return lines;
    }

    public static string Describe(GameRecorderServiceEvent e) =>
        $"{e.type} {e.frame} {e.direction} {e.speed.ToString(System.Globalization.CultureInfo.InvariantCulture)}";

    /// <summary>A new node of the common scene with a component injected from the common scope; it starts at the next frame.</summary>
    public T Add<T>(string name) where T : Engine.Scenes.Component, new()
    {
        var scene = Host.Runtime.scenes.GetSceneByPath(GameHost.CommonScene)!;
        var node = Host.Runtime.scenes.CreateNode(name, scene);
        var component = node.AddComponent<T>();
        Host.Composition.common!.Inject(component);
        return component;
    }

    public void Dispose() => Host.Dispose();
}
