using Engine.Composition;
using Engine.Hosting;
using Game.Bot;
using Game.Installers;
using Game.Level;

namespace Tests.Scripts.Solver;

/// <summary>
/// A fresh game for one run of the solver: headless on the virtual clock, save data in a folder of its own that
/// starts empty, booted to the main menu as the executable does before a replay. Every run starts from the same
/// nothing, so its result cannot depend on the runs before it or beside it.
/// </summary>
internal sealed class SolverGame : IDisposable
{
    private const int MenuFrames = 600;

    public SolverGame(string? assets, string dataDirectory)
    {
        ResetFolder(dataDirectory);
        runtime = GameRuntime.Create(null, new GameRuntimeOptions { dataDirectory = dataDirectory, contentDirectory = assets, componentAssemblies = [DevToolsAssembly.assembly] });
        try
        {
            runtime.scenes.LoadScene(GameRuntime.CommonScene);
            var common = runtime.Module<CompositionModule>().common ?? throw new InvalidOperationException(GameRuntime.CommonScene + " was not composed");
            signals = common.Resolve<SignalBus>();
            sceneService = common.Resolve<GameSceneService>();
            recorder = common.Resolve<BotRecorder>();
            currentLevel = common.Resolve<CurrentLevelService>();
            settings = common.Resolve<Game.Settings.LevelsSettings>();
            for (int i = 0; i < MenuFrames && !(sceneService.IsMainMenu() && !sceneService.inTransition); i++) RunFrame();
            if (!sceneService.IsMainMenu()) throw new InvalidOperationException("The game did not reach the main menu");
        }
        catch
        {
            runtime.Dispose();
            throw;
        }
    }

    public EngineRuntime runtime { get; }

    public SignalBus signals { get; }

    public GameSceneService sceneService { get; }

    public BotRecorder recorder { get; }

    public CurrentLevelService currentLevel { get; }

    public Game.Settings.LevelsSettings settings { get; }

    /// <summary>Every frame this game ran, its boot included.</summary>
    public int frames { get; private set; }

    public void RunFrame()
    {
        runtime.RunFrame();
        frames++;
    }

    public void Dispose() => runtime.Dispose();

    // Last run's save data would make this one a different game.
    private static void ResetFolder(string folder)
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);
    }
}
