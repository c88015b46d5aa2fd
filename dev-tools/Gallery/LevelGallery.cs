using System.Globalization;
using Engine;
using Engine.Composition;
using Engine.Hosting;
using Engine.Tasks;
using Game.Installers;
using Game.Level;
using Game.Settings;
using Tests.Scripts.Solver;

namespace Tests.Scripts.Gallery;

/// <summary>
/// The executable's --gallery DIR, for level designers: opens every level of the catalog in the window, in catalog
/// order, takes its picture at rest (the ball waiting on its start point) as DIR/&lt;Level&gt;.png, then makes the
/// contact sheet of them all, DIR/contact-sheet.png. A level that fails to load or never lets the player act is
/// named in one line on the error writer and keeps a dark tile on the sheet; the others are still taken.
/// </summary>
public sealed class LevelGallery
{
    public const string SheetFile = "contact-sheet.png";

    /// <summary>Frames the waiting ball is left before its picture: its halo and the level's light have come up.</summary>
    public const int RestFrames = 30;

    private const int MenuFrames = 60 * 15;
    private const int LevelFrames = 60 * 20;

    private readonly Func<string, EngineRuntime> _makeRuntime;
    private readonly string _folder;
    private readonly string? _dataDirectory;
    private readonly TextWriter _output;
    private readonly TextWriter _error;

    /// <param name="makeRuntime">a game in the window saving into the given folder; called again after a level broke the one before</param>
    /// <param name="dataDirectory">the save folder; by default a throw-away one, so the gallery leaves a player's progress alone</param>
    public LevelGallery(Func<string, EngineRuntime> makeRuntime, string folder, string? dataDirectory, TextWriter output, TextWriter error)
    {
        _makeRuntime = makeRuntime ?? throw new ArgumentNullException(nameof(makeRuntime));
        _folder = folder ?? throw new ArgumentNullException(nameof(folder));
        _dataDirectory = dataDirectory;
        _output = output ?? throw new ArgumentNullException(nameof(output));
        _error = error ?? throw new ArgumentNullException(nameof(error));
    }

    /// <summary>Takes the pictures and makes the sheet. Broken content met before any level (the boot) throws its <see cref="ContentException"/>.</summary>
    public int Run()
    {
        using var temporary = _dataDirectory is null ? new TempFolder("rollway-gallery") : null;
        string data = _dataDirectory ?? temporary!.path;
        Directory.CreateDirectory(_folder);
        var game = Boot(data);
        if (game is null) return ExitCode.NoWindow;
        var tiles = new List<SheetTile>();
        bool broken = false, failed = false;
        try
        {
            var levels = game.Value.catalog.GetOnlyAvailableLevels();
            if (levels.Count == 0)
            {
                _error.WriteLine("Gallery: the catalog has no level");
                return ExitCode.RunFailed;
            }
            foreach (var level in levels)
            {
                string name = Path.GetFileName(level.scenePath);
                string? problem;
                try
                {
                    problem = Take(game.Value, level.scenePath, Path.Combine(_folder, name + ".png"));
                }
                catch (ContentException e)
                {
                    // Whatever the broken file left half loaded, the next level starts in a fresh game.
                    problem = "did not load: " + e.Message;
                    broken = true;
                    game.Value.runtime.Dispose();
                    game = Boot(data);
                    if (game is null) return ExitCode.NoWindow;
                }
                if (problem == NoScreenshot) return ExitCode.NoScreenshot;
                if (problem is not null)
                {
                    _error.WriteLine("Gallery: " + level.scenePath + " " + problem);
                    failed = true;
                }
                tiles.Add(new SheetTile(name, problem is null ? PngFile.Read(Path.Combine(_folder, name + ".png")) : null));
            }
        }
        finally
        {
            game?.runtime.Dispose();
        }

        // The window's pictures set the tiles' shape; with none, the screen asked for does.
        var first = tiles.FirstOrDefault(t => t.picture is not null)?.picture;
        var screen = game!.Value.screen;
        var sheetPath = Path.Combine(_folder, SheetFile);
        PngFile.Write(sheetPath, ContactSheet.Compose(tiles, first?.width ?? screen.width, first?.height ?? screen.height));
        int taken = tiles.Count(t => t.picture is not null);
        _output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Gallery: {taken} of {tiles.Count} levels pictured in {_folder}, contact sheet {sheetPath}"));
        return broken ? ExitCode.ContentError : failed ? ExitCode.RunFailed : ExitCode.Ok;
    }

    private const string NoScreenshot = "no screenshot";

    private readonly record struct Game(EngineRuntime runtime, GameSceneService scenes, LevelsSettings catalog, Engine.Core.ScreenSize screen);

    // A game at the main menu, as a player finds it; none when no window could be made.
    private Game? Boot(string data)
    {
        EngineRuntime runtime;
        try
        {
            runtime = _makeRuntime(data);
        }
        catch (InvalidOperationException e)
        {
            _error.WriteLine(e.Message);
            return null;
        }
        try
        {
            runtime.scenes.LoadScene(GameRuntime.CommonScene);
            var common = runtime.Module<CompositionModule>().common ?? throw new InvalidOperationException(GameRuntime.CommonScene + " was not composed");
            var scenes = common.Resolve<GameSceneService>();
            for (int i = 0; i < MenuFrames && !(scenes.IsMainMenu() && !scenes.inTransition); i++) runtime.RunFrame();
            if (!scenes.IsMainMenu()) throw new InvalidOperationException("The game did not reach the main menu");
            return new Game(runtime, scenes, common.Resolve<LevelsSettings>(), runtime.services.screenSize);
        }
        catch
        {
            runtime.Dispose();
            throw;
        }
    }

    /// <summary>Opens the level and saves its picture at rest; what went wrong, or null.</summary>
    private static string? Take(Game game, string scenePath, string file)
    {
        var runtime = game.runtime;
        Task jump = null!;
        runtime.Invoke(() => jump = game.scenes.TestGotoLevel(scenePath));
        LevelState? level = null;
        int waited = 0;
        for (; waited < LevelFrames; waited++)
        {
            if (jump.IsFaulted) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(jump.Exception!.InnerException ?? jump.Exception).Throw();
            level = runtime.scenes.FindComponent<LevelState>();
            if (level is not null && level.node.scene.path == scenePath && level.currentState is (LevelState.State.UserPlaying or LevelState.State.BallMoving) && !game.scenes.inTransition) break;
            runtime.RunFrame();
        }
        if (waited == LevelFrames)
            return string.Create(CultureInfo.InvariantCulture, $"did not let the player act within {LevelFrames / 60} s");
        for (int i = 0; i < RestFrames && level!.currentState == LevelState.State.UserPlaying; i++) runtime.RunFrame();
        return runtime.backend.SaveScreenshot(file) ? null : NoScreenshot;
    }
}
