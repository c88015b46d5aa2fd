using Engine.Composition;
using Engine.Core;
using Engine.Hosting;
using Kestrelworks.Scenes;

namespace Game.Tests.Support;

/// <summary>An engine runtime without composition on a small content folder, with a scene service on its own bus.</summary>
public sealed class BareRuntime : IDisposable
{
    public BareRuntime(TempAssets assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        Assets = assets;
        Runtime = new EngineRuntime(new EngineOptions { contentDirectory = assets.Assets, dataDirectory = Path.Combine(assets.Root, "Data") });
        Bus = new SignalBus(Runtime.log);
        Bus.DeclareSignal<SceneServiceEvent>();
        Scenes = new SceneService(Runtime.scenes, Bus);
        Bus.Subscribe<SceneServiceEvent>(e => Events.Add($"{e.type} {e.scenePath}"));
    }

    /// <summary>Empty scene files at these clean paths, listed in the build in that order.</summary>
    public static BareRuntime WithScenes(params string[] paths)
    {
        var assets = TempAssets.Empty();
        foreach (var p in paths) assets.Write(p + ".scene", $$"""{ "nodes": [ { "name": "{{p[(p.LastIndexOf('/') + 1)..]}}Root" } ] }""");
        assets.Write("BuildScenes.json", System.Text.Json.JsonSerializer.Serialize(paths));
        return new BareRuntime(assets);
    }

    public TempAssets Assets { get; }

    public EngineRuntime Runtime { get; }

    public SignalBus Bus { get; }

    public SceneService Scenes { get; }

    /// <summary>"Loaded Scenes/X" and "Unloaded Scenes/X", in the order fired.</summary>
    public List<string> Events { get; } = [];

    /// <summary>Starts the work on the engine's context (so its awaits resume in the frame loop), runs frames until it ends, returns it.</summary>
    public Task Complete(Func<Task> work, int maxFrames = 60)
    {
        ArgumentNullException.ThrowIfNull(work);
        Task task = null!;
        Runtime.Invoke(() => task = work());
        for (int i = 0; i < maxFrames && !task.IsCompleted; i++) Runtime.RunFrame();
        Assert.True(task.IsCompleted, "the scene task did not end");
        return task;
    }

    public IReadOnlyList<string> LoadedPaths => [.. Runtime.scenes.loadedScenes.Select(s => s.path)];

    public void Dispose()
    {
        Runtime.Dispose();
        Assets.Dispose();
    }
}
