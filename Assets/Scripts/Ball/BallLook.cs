using Engine.Rendering;
using Engine.Scenes;

namespace Game.Ball;

/// <summary>
/// The parts of the ball's look beside its own mesh (its halo, its sparkles) show only while that mesh is drawn: a
/// portal that hides the ball hides all of it, and a replay shows it as it was recorded.
/// </summary>
public sealed class BallLook : Component
{
    [SceneData] private MeshRenderer? _renderer = null;
    [SceneData] private Node[] _parts = [];
    private bool _shown = true;

    protected override void LateUpdate()
    {
        if (_renderer is null || _renderer.enabled == _shown) return;
        _shown = _renderer.enabled;
        foreach (var part in _parts) part.SetActive(_shown);
    }
}
