using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Ui;
using Game.Common;
using Game.Level;
using Game.Session;
using Game.Tests.Support;
using Game.Tests.UiLevel;
using Game.Ui.Level;

namespace Game.Tests.Effects;

/// <summary>
/// A level of the game with its HUD, played as a player plays it: taps on a block where the level camera shows
/// it, Space to launch, the HUD's buttons. The first Moon level starts at 2 points of 3; its bridge ("Course/Bridge")
/// closes the gap on one tap and opens it on the next.
/// </summary>
internal sealed class PlayedLevel : IDisposable
{
    public const string FirstLevel = "MoonLevel01";
    public const string Bridge = "Course/Bridge";

    private PlayedLevel(HudHost hud, string levelName)
    {
        Hud = hud;
        LevelName = levelName;
    }

    public HudHost Hud { get; }

    public GameHost Game => Hud.Game;

    public string LevelName { get; }

    public Scene Scene => Game.Runtime.scenes.GetSceneByPath("Scenes/Levels/" + LevelName)
        ?? throw new InvalidOperationException(LevelName + " is not loaded");

    public LevelState Level => Scene.FindComponent<LevelState>()!;

    public int Score => Game.Resolve<CurrentLevelService>().currentScore ?? -1;

    public static PlayedLevel Open(string levelName = FirstLevel, GameMode mode = GameMode.Competitive, TempAssets? assets = null)
    {
        var hud = HudHost.OpenLevel(levelName, assets, game => game.Resolve<GameSession>().gameMode = mode);
        return new PlayedLevel(hud, levelName);
    }

    public PlayedLevel RunToUserPlaying()
    {
        Hud.RunToState(LevelState.State.UserPlaying);
        return this;
    }

    public Node Node(string path)
    {
        var parts = path.Split('/', 2);
        foreach (var root in Scene.rootNodes)
            if (root.name == parts[0]) return (parts.Length == 1 ? root : root.Find(parts[1])) ?? throw new InvalidOperationException("No node " + path);
        throw new InvalidOperationException("No node " + path);
    }

    /// <summary>A click on the block's middle (moved by <paramref name="offset"/>, world units) as the camera shows it: the press in one frame, the release (which the game acts on) in the next.</summary>
    public void Tap(string path, Vector3 offset = default)
    {
        var block = Node(path);
        var camera = Game.Runtime.rendering.mainCamera ?? throw new InvalidOperationException("No camera");
        var screen = camera.WorldToScreenPoint(block.GetComponent<MeshRenderer>()!.bounds.center + offset);
        var at = new Vector2(screen.X, screen.Y);
        var input = Game.Runtime.input;
        input.InjectPointerMove(at);
        input.InjectButton(MouseButton.Left, true, at);
        input.InjectButton(MouseButton.Left, false, at);
        Game.RunFrames(2);
    }

    public void PressSpace()
    {
        Game.Runtime.input.InjectKey(Key.Space, true);
        Game.Runtime.input.InjectKey(Key.Space, false);
        Game.RunFrames(2);
    }

    /// <summary>Whether the score bar shows the cell of that point empty.</summary>
    public bool CellEmpty(int point) =>
        (Hud.Root.Q(LevelScoreUi.ItemName(point)) ?? throw new InvalidOperationException("No cell " + point)).ClassListContains(LevelScoreUi.EmptyClass);

    public void RunSeconds(float seconds) => Hud.RunSeconds(seconds);

    public void Dispose() => Hud.Dispose();
}
