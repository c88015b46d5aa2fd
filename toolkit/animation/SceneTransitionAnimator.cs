using Engine.Composition;
using Engine.Scenes;
using Kestrelworks.Scenes;

namespace Kestrelworks.Animation;

/// <summary>
/// One screen change at a time: cover the screen, unload and load scenes, let the subclass pick what to show, uncover,
/// announcing each step. Requests made while a transition runs are ignored.
/// </summary>
public abstract class SceneTransitionAnimator : Component
{
    public enum AnimationType
    {
        HideScene = 0,
        ShowScene = 1,
    }

    [Inject] private SceneService _sceneService = null!;
    [Inject(optional = true)] private SignalBus? _signalBus = null;

    public bool inTransition { get; private set; }

    protected SceneService sceneService => _sceneService;

    /// <summary>Moves to the next screen that the subclass names; returns at once when a transition runs.</summary>
    public Task StartNextLevelTransition()
    {
        if (inTransition) return Task.CompletedTask;
        var (unload, load) = GetScenesToLoadAndUnload();
        return StartSceneTransition(unload, load);
    }

    /// <summary>Reloads the scenes the subclass names; returns at once when a transition runs.</summary>
    public Task Reload()
    {
        if (inTransition) return Task.CompletedTask;
        Fire(SceneTransitionAnimatorEvent.Type.Reload);
        var scenes = GetScenesToReload();
        return StartSceneTransition(scenes, scenes);
    }

    public virtual async Task StartSceneTransition(IReadOnlyList<string> scenesToUnload, IReadOnlyList<string> scenesToLoad)
    {
        inTransition = true;
        try
        {
            Fire(SceneTransitionAnimatorEvent.Type.StartHideScene);
            var proxy = GetAnimationProxy();
            await proxy.StartAnimation(nameof(AnimationType.HideScene));
            Fire(SceneTransitionAnimatorEvent.Type.SceneHidden);
            await _sceneService.UnloadThenLoadScenes(scenesToUnload, scenesToLoad, LoadSceneMode.Additive);
            BeforeShowScene();
            Fire(SceneTransitionAnimatorEvent.Type.StartShowScene);
            await proxy.StartAnimation(nameof(AnimationType.ShowScene));
            Fire(SceneTransitionAnimatorEvent.Type.SceneVisible);
        }
        finally
        {
            // A failed step ends the transition with its error, and a later request may start a new one.
            inTransition = false;
        }
    }

    protected virtual void BeforeShowScene()
    {
    }

    protected virtual IAnimationProxy GetAnimationProxy() => throw new NotImplementedException();

    protected virtual (IReadOnlyList<string> scenesToUnload, IReadOnlyList<string> scenesToLoad) GetScenesToLoadAndUnload() =>
        throw new NotImplementedException();

    protected virtual IReadOnlyList<string> GetScenesToReload() => throw new NotImplementedException();

    private void Fire(SceneTransitionAnimatorEvent.Type type) => _signalBus?.Fire(new SceneTransitionAnimatorEvent(type));
}
