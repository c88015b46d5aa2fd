using Engine.Scenes;
using Game.Level;

namespace Game.Tests.Support;

/// <summary>
/// The game on its first Moon level, in a copy of the content where that level is bare: its installer, its state and
/// the spawn and start points, with no ball and no course. Without a ball the level stays in its ball entry once it
/// is visible, so only the test moves its state on.
/// </summary>
public sealed class BareLevel : IDisposable
{
    public const string LevelName = "MoonLevel01";
    public const string ScenePath = "Scenes/Levels/" + LevelName;

    private readonly TempAssets _assets;

    private BareLevel(TempAssets assets, GameHost host)
    {
        _assets = assets;
        Host = host;
        Scene = host.Runtime.scenes.GetSceneByPath(ScenePath) ?? throw new InvalidOperationException("The bare level did not load:\n" + host.RecentLog());
        Level = Scene.FindComponent<LevelState>() ?? throw new InvalidOperationException("The bare level has no level state");
    }

    public GameHost Host { get; }

    public Scene Scene { get; }

    public LevelState Level { get; }

    /// <summary>Boots on the copy (after <paramref name="editAssets"/>, a catalog change) and goes to the level.</summary>
    public static BareLevel Open(Action<TempAssets>? editAssets = null)
    {
        var assets = TempAssets.CopyOfGame();
        try
        {
            editAssets?.Invoke(assets);
            assets.Write(ScenePath + ".scene", SceneJson);
            var host = GameHost.Boot(assets.Assets).RunToMainMenu();
            try
            {
                var arrival = host.RunTask(() => host.Resolve<GameSceneService>().TestGotoLevel(LevelName));
                if (arrival.IsFaulted) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(arrival.Exception!.GetBaseException()).Throw();
                return new BareLevel(assets, host);
            }
            catch
            {
                host.Dispose();
                throw;
            }
        }
        catch
        {
            assets.Dispose();
            throw;
        }
    }

    private const string SceneJson = """
        { "nodes": [
          { "name": "Installer", "components": [ { "type": "Game.Installers.LevelInstaller" } ] },
          { "name": "Level", "components": [ { "type": "Game.Level.LevelState" } ] },
          { "name": "Spawn", "tag": "Spawn", "position": [-4, 1.5, 0] },
          { "name": "StartPoint", "tag": "StartPoint", "position": [-3, 0.5, 0] }
        ] }
        """;

    public void Dispose()
    {
        Host.Dispose();
        _assets.Dispose();
    }
}
