using System.Reflection;
using Engine.Scenes;
using Game.Audio;
using Game.Common;
using Game.Level;
using Game.Recorder;
using Game.Session;
using Game.Tests.Support;

namespace Game.Tests.Audio;

/// <summary>The booted game with its audio, and the few moves the audio tests make on it.</summary>
internal static class AudioRig
{
    public const string Level = "Scenes/Levels/MoonLevel01";

    /// <summary>Boots the common scene and runs its first frame, so that the audio listens.</summary>
    public static GameHost Boot(Action<GameHost>? beforeFirstFrame = null, string? dataDirectory = null)
    {
        var host = GameHost.Boot(dataDirectory: dataDirectory);
        try
        {
            beforeFirstFrame?.Invoke(host);
            host.RunFrames(1);
            return host;
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    /// <summary>An emitter added below the audio event service before its first frame, as the scene data would place it.</summary>
    public static AudioEmitter AddEmitter(GameHost host, string eventPath, bool loop = false)
    {
        var service = host.Find<AudioEventService>().node;
        var node = host.Runtime.scenes.CreateNode(eventPath[(eventPath.LastIndexOf('/') + 1)..], service.scene, service);
        var emitter = node.AddComponent<AudioEmitter>();
        emitter.eventPath = eventPath;
        SetLevelData(emitter, "_isLoopSound", loop);
        return emitter;
    }

    /// <summary>A level value the scene loader would set (a private field).</summary>
    public static void SetLevelData(object target, string field, object value)
    {
        var info = target.GetType().GetField(field, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)
            ?? throw new InvalidOperationException($"{target.GetType().Name} has no field {field}");
        info.SetValue(target, value);
    }

    /// <summary>The first level becomes the session's current one (a win needs one to record).</summary>
    public static void MakeLevelCurrent(GameHost host) =>
        host.Invoke(() => host.Resolve<GameSession>().SetCurrentLevelFromSceneName("MoonLevel01"));

    /// <summary>The first level made current in the session and loaded, past its first frame (state Init).</summary>
    public static LevelState LoadLevel(GameHost host, GameMode mode = GameMode.Competitive)
    {
        var session = host.Resolve<GameSession>();
        session.gameMode = mode;
        MakeLevelCurrent(host);
        var scene = host.LoadScene(Level);
        host.RunFrames(1);
        return scene.FindComponent<LevelState>() ?? throw new InvalidOperationException("No level state in " + Level);
    }

    /// <summary>Puts the level in a state, announced as the level state machine announces it.</summary>
    public static void Enter(GameHost host, LevelState level, LevelState.State state)
    {
        SetLevelData(level, "_currentState", state);
        host.Fire(new LevelStateEvent(level, state));
    }

    /// <summary>The replay turns backwards, by the rewind control (at speed 1, then faster for each further press).</summary>
    public static void Rewind(GameHost host, int presses = 1)
    {
        var recorder = host.Resolve<GameRecorderService>();
        host.Invoke(() =>
        {
            for (int i = 0; i < presses; i++) recorder.IncreaseRewindSpeed();
        });
    }

    /// <summary>The replay plays forward again, by the fast-forward control.</summary>
    public static void PlayForward(GameHost host) => host.Invoke(host.Resolve<GameRecorderService>().IncreaseForwardSpeed);

    public static Node AudioNode(GameHost host) => host.Find<AudioEventService>().node;
}
