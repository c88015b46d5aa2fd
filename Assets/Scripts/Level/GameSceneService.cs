using System.Text.RegularExpressions;
using Engine.Scenes;
using Engine;
using Engine.Composition;
using Engine.Rendering;
using Engine.Tasks;
using Engine.Tweening;
using Game.Common;
using Game.Session;
using Kestrelworks.Animation;

namespace Game.Level;

/// <summary>
/// The game's scene transitions: asks the session for the next screen, fades a full-screen image over the scene
/// swap, makes the menu or level scene active, and starts the game when it boots from the common scene alone.
/// </summary>
public sealed partial class GameSceneService : SceneTransitionAnimator, IAnimationProxy
{
    [Inject] private SceneManager _scenes = null!;
    [Inject] private TweenManager _tweens = null!;

    public const string ReloadErrorMessage = "Invalid level ! Cannot reload !";

    [SceneData] private FullScreenImage? _imageEffect = null;
    [SceneData] private float _transitionDuration = 0.4f;
    [SceneData] private Color _hideColor = Color.Black;
    [SceneData] private Color _showColor = Color.Black.WithAlpha(0f);
    private ScenesConfigurationType _currentScenesConfigurationType = ScenesConfigurationType.Unknown;

    [Inject] private GameSession _gameSession = null!;

    /// <summary>The main menu, or a level scene: "Levels/" followed later by "Level".</summary>
    [GeneratedRegex("(MainMenu|Levels/.*Level)")]
    private static partial Regex ActiveScenePattern();

    /// <summary>The kind of the screen shown now.</summary>
    public ScenesConfigurationType currentScenesConfigurationType => _currentScenesConfigurationType;

    public FullScreenImage? imageEffect => _imageEffect;

    /// <summary>Only the common scene is loaded: the game was started from it.</summary>
    public bool IsBootstrapping() => sceneService.loadedSceneCount == 1 && sceneService.IsSceneLoaded("Common");

    public bool IsMainMenu() => sceneService.IsSceneLoaded("MainMenu");

    protected override void Start()
    {
        if (IsBootstrapping())
        {
            SetImageColor(_hideColor);
            StartNextLevelTransition().Forget(log);
        }
        else
        {
            SetImageColor(_showColor);
        }
    }

    protected override IAnimationProxy GetAnimationProxy() => this;

    /// <summary>"HideScene" fades to the hide colour (out-cubic), "ShowScene" to the show colour (in-cubic).</summary>
    public Task StartAnimation(string animationName) => animationName switch
    {
        nameof(AnimationType.ShowScene) => Fade(_showColor, Ease.InCubic),
        nameof(AnimationType.HideScene) => Fade(_hideColor, Ease.OutCubic),
        _ => throw new ArgumentException($"Unknown scene transition animation \"{animationName}\"", nameof(animationName)),
    };

    protected override (IReadOnlyList<string> scenesToUnload, IReadOnlyList<string> scenesToLoad) GetScenesToLoadAndUnload()
    {
        var configuration = _gameSession.GotoNextScene(_currentScenesConfigurationType);
        _currentScenesConfigurationType = configuration.type;
        var loaded = sceneService.GetLoadedScenes();
        return (configuration.ScenesToUnload(loaded), configuration.ScenesToLoad(loaded));
    }

    protected override IReadOnlyList<string> GetScenesToReload()
    {
        if (!_gameSession.CurrentLevelIsValid()) throw new InvalidLevelException(ReloadErrorMessage);
        return [_gameSession.currentLevelScenePath];
    }

    protected override void BeforeShowScene()
    {
        var scene = sceneService.GetLoadedScene(ActiveScenePattern());
        if (scene is null || !_scenes.SetActiveScene(scene)) return;
        log.Info("Active scene is " + _scenes.activeScene?.name);
    }

    /// <summary>The development bot's jump to the level whose scene path ends with <paramref name="levelName"/>.</summary>
    public async Task TestGotoLevel(string levelName)
    {
        if (inTransition) return;
        if (IsBootstrapping())
        {
            log.Error("Cannot change level when is bootstrapping");
            return;
        }
        _gameSession.SetCurrentLevelFromSceneName(levelName);
        var configuration = _gameSession.CreateScenesConfiguration(ScenesConfigurationType.Level);
        _currentScenesConfigurationType = ScenesConfigurationType.Level;
        var loaded = sceneService.GetLoadedScenes();
        await StartSceneTransition(configuration.ScenesToUnload(loaded), configuration.ScenesToLoad(loaded));
    }

    /// <summary>Development command "Test transition start animation".</summary>
    public void TransitionStartAnimation() => StartAnimation(nameof(AnimationType.HideScene)).Forget(log);

    /// <summary>Development command "Test transition end animation".</summary>
    public void TransitionEndAnimation() => StartAnimation(nameof(AnimationType.ShowScene)).Forget(log);

    private void SetImageColor(Color color)
    {
        if (_imageEffect is not null) _imageEffect.color = color;
    }

    private Task Fade(Color target, Ease ease)
    {
        var image = _imageEffect ?? throw new InvalidOperationException("The scene transition of " + node.scene.path + " has no fade image");
        var tweens = _tweens;
        // A fade still running gives way, so two never fight over the colour.
        tweens.Kill(image);
        return tweens.To(() => image.color, c => image.color = c, target, _transitionDuration)
            .SetEase(ease)
            .SetTarget(image)
            .AwaitCompletion(destroyCancellationToken);
    }
}
