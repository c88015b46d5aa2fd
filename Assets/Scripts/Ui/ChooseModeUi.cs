using Game.Common;
using Game.Level;
using Game.Session;
using Engine.Composition;
using Engine.Tasks;
using Engine.Ui;
using Kestrelworks.Ui;

namespace Game.Ui;

/// <summary>The mode choice: each "game-mode" element picks the mode named by its view-data key.</summary>
public sealed class ChooseModeUi : BaseUiDocumentBehaviour
{
    public const string gameModeClass = "game-mode";

    [Inject] private GameSceneService _gameSceneService = null!;
    [Inject] private GameSession _gameSession = null!;

    private readonly List<SignalUiClickButton> _clickSignals = new();

    protected override void DocumentStarted(bool isLiveReload)
    {
        foreach (var element in Query<VisualElement>(null, gameModeClass).ToList())
        {
            var chosen = element;
            element.RegisterCallback<ClickEvent>(_ => OnModeClicked(chosen));
        }
    }

    /// <summary>The mode a view-data key names, in any letter case; anything else is competitive.</summary>
    public static GameMode ParseGameMode(string? key)
    {
        string name = key?.Trim() ?? "";
        foreach (var mode in Enum.GetValues<GameMode>())
            if (string.Equals(name, mode.ToString(), StringComparison.OrdinalIgnoreCase)) return mode;
        return GameMode.Competitive;
    }

    private void OnModeClicked(VisualElement element)
    {
        // these elements are no buttons: tell the click sound ourselves
        _clickSignals.Clear();
        node.GetComponentsInChildren(_clickSignals, includeInactive: false);
        foreach (var signal in _clickSignals) signal.SignalButtonClicked();

        _gameSession.gameMode = ParseGameMode(element.viewDataKey);
        _gameSceneService.StartNextLevelTransition().Forget(log);
    }
}
