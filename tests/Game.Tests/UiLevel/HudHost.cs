using System.Numerics;
using System.Text.Json.Nodes;
using Engine.Input;
using Engine.Ui;
using Game.Level;
using Game.Session;
using Game.Tests.Support;
using Game.Ui.Level;

namespace Game.Tests.UiLevel;

/// <summary>
/// The level HUD running in the game, headless on the virtual clock: either in a real level (the game's own
/// presenter) or alone beside the common scene with a <see cref="ScriptedPresenter"/>. Element look-ups by
/// name, clicks as a player's, signals fired as the game fires them.
/// </summary>
public sealed class HudHost : IDisposable
{
    public const string LevelUiScene = GameSession.LevelUiScene;

    private readonly TempAssets? _assets;

    private HudHost(GameHost host, TempAssets? assets)
    {
        Game = host;
        _assets = assets;
    }

    /// <summary>Boots, opens the level whose scene name is given as the development jump does, and waits for the HUD's ready notice.</summary>
    public static HudHost OpenLevel(string levelName = "MoonLevel01", TempAssets? assets = null, Action<GameHost>? beforeLevel = null)
    {
        var host = new HudHost(GameHost.Boot(assets?.Assets), assets);
        try
        {
            var game = host.Game.RunToMainMenu();
            beforeLevel?.Invoke(game);
            host.Ready = game.Record<LevelUiEvent>();
            game.RunUntilDone(game.Start(() => game.Resolve<GameSceneService>().TestGotoLevel(levelName)));
            game.RunUntil(() => host.Ready.Count > 0, 120, "The HUD's ready notice");
            return host;
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    /// <summary>The HUD's scene alone beside the common scene, its presenter scripted; started and ready.</summary>
    public static HudHost Scripted(Action<ScriptedPresenter>? setUp = null)
    {
        var assets = TempAssets.CopyOfGame();
        HudHost? host = null;
        try
        {
            var common = JsonNode.Parse(assets.Read("Scenes/Common.scene"))!.AsObject();
            common["nodes"]!.AsArray().Add(JsonNode.Parse("""{ "name": "ScriptedPresenter", "components": [ { "type": "Game.Tests.UiLevel.ScriptedPresenterInstaller" } ] }"""));
            assets.Write("Scenes/Common.scene", common.ToJsonString());
            host = new HudHost(GameHost.Boot(assets.Assets).RunToMainMenu(), assets);
            var game = host.Game;
            // the HUD alone over the common scene, on the first level of the catalog as far as the session knows
            game.RunUntilDone(game.Start(() => game.Runtime.scenes.UnloadSceneAsync(GameSession.MainMenuScene)));
            game.Invoke(() => game.Resolve<GameSession>().SetCurrentLevelFromSceneName("MoonLevel01"));
            setUp?.Invoke(host.Presenter);
            host.Ready = host.Game.Record<LevelUiEvent>();
            host.Game.LoadScene(LevelUiScene);
            if (host.Presenter.levelIsValid) host.Game.RunUntil(() => host.Ready.Count > 0, 30, "The HUD's ready notice");
            else host.Game.RunFrames(3);
            return host;
        }
        catch
        {
            if (host is null) assets.Dispose();
            else host.Dispose();
            throw;
        }
    }

    public GameHost Game { get; }

    public ScriptedPresenter Presenter => (ScriptedPresenter)Game.Resolve<ILevelUiPresenter>();

    /// <summary>Every ready notice of the HUD since the level was asked for.</summary>
    public List<LevelUiEvent> Ready { get; private set; } = [];

    public LevelUi Hud => Game.Find<LevelUi>();

    public VisualElement Root => Hud.root ?? throw new InvalidOperationException("The HUD's document has not started");

    public VisualElement Element(string name) =>
        Root.Q(name) ?? throw new InvalidOperationException("The HUD has no element named " + name);

    public bool Has(string name, string className) => Element(name).ClassListContains(className);

    public void Fire<T>(T signal) => Game.Fire(signal);

    public void Enter(LevelState.State state) => Fire(new LevelStateEvent(null, state));

    public void RunFrames(int count) => Game.RunFrames(count);

    /// <summary>Runs until the level's state machine is in that state (the ball's entry takes a few seconds).</summary>
    public void RunToState(LevelState.State state, int maxFrames = 600) =>
        Game.RunUntil(() => Game.Find<LevelState>().currentState == state, maxFrames, "The level state " + state);

    public void RunSeconds(float seconds) => Game.RunFrames((int)MathF.Round(seconds * 60f));

    /// <summary>Press and release over the element's centre, one frame each, as a player's click.</summary>
    public void Click(VisualElement element) => Click(Game, element);

    public static void Click(GameHost game, VisualElement element)
    {
        ArgumentNullException.ThrowIfNull(game);
        // styles and layout settle first, so the element is where the player sees it
        game.RunFrames(1);
        var at = ScreenCenter(element);
        var input = game.Runtime.input;
        input.InjectPointerMove(at);
        input.InjectButton(MouseButton.Left, true, at);
        game.RunFrames(1);
        input.InjectButton(MouseButton.Left, false, at);
        game.RunFrames(1);
    }

    public void Click(string name) => Click(Element(name));

    public static Vector2 ScreenCenter(VisualElement element)
    {
        ArgumentNullException.ThrowIfNull(element);
        var bounds = element.worldBound;
        if (element.panel is { } panel) bounds = panel.PanelToScreen(bounds);
        return bounds.center;
    }

    public void Dispose()
    {
        Game.Dispose();
        _assets?.Dispose();
    }
}
