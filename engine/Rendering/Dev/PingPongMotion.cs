using System.Numerics;
using Engine.Scenes;

namespace Engine.Rendering.Dev;

/// <summary>Development courses: moves its node back and forth from its start by <see cref="offset"/>, eased.</summary>
public sealed class PingPongMotion : Component
{
    [SceneData] public Vector3 offset = new(0, 1, 0);

    /// <summary>Seconds for one way.</summary>
    [SceneData] public float period = 1.5f;

    /// <summary>Start this far into the motion, 0 to 1.</summary>
    public float phase;

    private Vector3 _start;

    protected internal override void Start() => _start = node.localPosition;

    protected internal override void Update()
    {
        if (!(period > 0)) return;
        float t = (services.time.time / period + phase * 2f) % 2f;
        float k = t < 1f ? t : 2f - t;
        k = k * k * (3f - 2f * k);
        node.localPosition = _start + offset * k;
    }
}
