/*
 * Shows or hides the cinematic bars by switching classes on the parent's document root, with both
 * directions going through Apply and differing only in the class state and the wait.
 */
using Engine.Composition;
using Engine.Scenes;
using Engine.Tasks;

namespace Game.Ui.Level;

/// <summary>The cinematic bars: a class on the HUD's root, with or without its animation, after an optional wait.</summary>
public sealed class LevelLetterboxing : ChildLevelUi
{
    [Inject] private FrameTasks _tasks = null!;

    private const string _cinematicClass = "cinematic";
    private const string _noAnimateClass = "cinematic--no-animate";

    [SceneData] private float _showDelay = 0.1f;
    [SceneData] private float _hideDelay = 0.3f;

    public Task SetVisible(bool visible, bool animate, bool withDelay) =>
        visible ? Show(animate, withDelay) : Hide(animate, withDelay);

    public Task Show(bool animate, bool withDelay) => Apply(show: true, animate, withDelay ? _showDelay : 0f);

    public Task Hide(bool animate, bool withDelay) => Apply(show: false, animate, withDelay ? _hideDelay : 0f);

    private async Task Apply(bool show, bool animate, float delay)
    {
        var root = parentRoot;
        // Set before the wait and before the bars' class, so the choice of animation already holds
        // when the bars change.
        root.EnableInClassList(_noAnimateClass, !animate);
        if (delay > 0f)
        {
            await _tasks.Delay(delay, ignoreTimeScale: false, destroyCancellationToken);
            // Looked up again because the parent's document may have been replaced during the
            // wait.
            root = parentRoot;
        }
        root.EnableInClassList(_cinematicClass, show);
    }
}
