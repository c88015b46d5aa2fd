using Engine.Composition;
using Engine.Scenes;
using Engine.Tasks;
using Engine.Ui;
using Game.Common;
using Game.Session;
using Kestrelworks.Animation;
using Kestrelworks.Ui;

namespace Game.Ui;

/// <summary>
/// Puts the theme style sheet of the session's last level, of the current level or a fixed one on the document's
/// panel settings, when the document starts and at every scene show. Every document on those settings follows.
/// </summary>
public sealed class UpdatePanelSettingsTheme : BaseUiDocumentBehaviour
{
    [Inject] private UiModule _ui = null!;

    public enum GetThemeFrom
    {
        Session = 0,
        CurrentLevel = 1,
        Fixed = 2,
    }

    [SceneData] private GetThemeFrom _getThemeFrom = GetThemeFrom.Session;
    [SceneData] private Theme _theme = Theme.Moon;

    [Inject(optional = true)] private GameSession? _gameSession = null;
    [Inject(optional = true)] private SignalBus? _signalBus = null;

    public GetThemeFrom getThemeFrom
    {
        get => _getThemeFrom;
        set => _getThemeFrom = value;
    }

    public Theme theme
    {
        get => _theme;
        set => _theme = value;
    }

    protected override void DocumentStarted(bool isLiveReload)
    {
        // a live reload starts the document again: the first start's subscription still holds
        if (!isLiveReload) _signalBus?.Subscribe<SceneTransitionAnimatorEvent>(OnSceneTransition, destroyCancellationToken);
        UpdateTheme();
    }

    private void OnSceneTransition(SceneTransitionAnimatorEvent e)
    {
        if (e.type == SceneTransitionAnimatorEvent.Type.StartShowScene) UpdateTheme();
    }

    public void UpdateTheme() => SetTheme(GetThemeName()).Forget(log);

    public string GetThemeName()
    {
        if (_gameSession != null && _getThemeFrom != GetThemeFrom.Fixed)
            return (_getThemeFrom == GetThemeFrom.Session ? _gameSession.LastSessionTheme() : _gameSession.CurrentLevelTheme()).ToString();
        return _theme.ToString();
    }

    public Task SetTheme(string themeName)
    {
        var ui = _ui;
        // sheets are read once and kept, so the load is quick enough to finish in the frame
        var sheet = ui.assets.LoadThemeStyleSheet("UiThemes/" + themeName + "Theme");
        if (sheet == null)
        {
            log.Error("Theme " + themeName + " not found");
            return Task.CompletedTask;
        }
        log.Info("Set theme " + themeName);
        ui.GetPanelSettings(document?.panelSettings ?? UiModule.DefaultPanelSettings).themeStyleSheet = sheet;
        root?.MarkDirtyRepaint();
        return Task.CompletedTask;
    }

    // development commands
    public void TestMoon() => SetTheme(nameof(Theme.Moon)).Forget(log);
    public void TestStar() => SetTheme(nameof(Theme.Star)).Forget(log);
    public void TestSky() => SetTheme(nameof(Theme.Sky)).Forget(log);
    public void TestSun() => SetTheme(nameof(Theme.Sun)).Forget(log);
    public void TestWhite() => SetTheme(nameof(Theme.White)).Forget(log);
}
