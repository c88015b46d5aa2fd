using Engine.Application;
using Engine.Core;
using Game.Bot;
using Game.Session;
using Game.Tests.Support;

namespace Game.Tests.Bot;

/// <summary>The game booted to its main menu on a copy of the content, with the bot recorder and recordable probes.</summary>
internal sealed class BotHost : IDisposable
{
    private BotHost(TempAssets assets)
    {
        Assets = assets;
        Host = GameHost.Boot(assets.Assets).RunToMainMenu();
        Bot = Host.Resolve<BotRecorder>();
        Session = Host.Resolve<GameSession>();
    }

    /// <summary>On a copy of the game's content, so saved recordings land in a throw-away folder.</summary>
    public static BotHost Boot(Action<TempAssets>? prepare = null)
    {
        Engine.Scenes.ComponentRegistry.Register(typeof(BotHost).Assembly);
        var assets = TempAssets.CopyOfGame();
        try
        {
            prepare?.Invoke(assets);
            return new BotHost(assets);
        }
        catch
        {
            assets.Dispose();
            throw;
        }
    }

    public TempAssets Assets { get; }

    public GameHost Host { get; }

    public BotRecorder Bot { get; }

    public GameSession Session { get; }

    public int Frame => Host.Frame;

    /// <summary>A recordable node of the common scene with a fresh id, injected and started.</summary>
    public ProbeRecordable AddProbe(string name)
    {
        var scene = Host.Runtime.scenes.GetSceneByPath(GameHost.CommonScene)!;
        var node = Host.Runtime.scenes.CreateNode(name, scene);
        node.AddComponent<GUID>().GenerateGUID();
        var probe = node.AddComponent<ProbeRecordable>();
        Host.Composition.common!.Inject(probe);
        Host.RunFrames(1);
        return probe;
    }

    public void RunFrames(int count) => Host.RunFrames(count);

    public bool Logged(string text, LogLevel? level = null) => Host.LogContains(text, level);

    /// <summary>A recording file in the copy's recordings folder.</summary>
    public string WriteRecording(string name, string json) =>
        Assets.Write(BotRecorder.defaultFolder["Assets/".Length..] + "/" + name, json).PathOf(BotRecorder.defaultFolder["Assets/".Length..] + "/" + name);

    /// <summary>
    /// Replaces a level of the catalog with a course of probes: a <see cref="ProbeLevel"/> and one recordable node
    /// per id, in the order given.
    /// </summary>
    public static void WriteProbeLevel(TempAssets assets, string scenePath, string level, params string[] ids)
    {
        ArgumentNullException.ThrowIfNull(assets);
        var nodes = new List<string> { $$"""{ "name": "Level", "components": [ { "type": "Game.Tests.Bot.ProbeLevel"{{level}} } ] }""" };
        foreach (var id in ids)
            nodes.Add($$"""{ "name": "Node {{id}}", "components": [ { "type": "GUID", "m_guid": "{{id}}" }, { "type": "Game.Tests.Bot.ProbeRecordable" } ] }""");
        assets.Write(scenePath + ".scene", "{ \"nodes\": [ " + string.Join(", ", nodes) + " ] }");
    }

    public void Dispose()
    {
        Host.Dispose();
        Assets.Dispose();
    }
}
