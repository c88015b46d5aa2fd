using System.Numerics;
using Engine.Composition;
using Engine.Core;
using Engine.Scenes;

namespace Game.Booster;

/// <summary>
/// The cue that tells which way an element sends the ball: its child arrows glide along the node's local +x, evenly
/// spaced over <c>_length</c>, each growing in at the start of the run and shrinking away at its end, in a loop.
/// </summary>
public sealed class DirectionArrowsFx : Component
{
    [Inject] private Time _time = null!;

    /// <summary>World units per second along the run (negative: the arrows glide backwards).</summary>
    [SceneData] private float _speed = 0.5f;

    /// <summary>Length of the run, centred on the node.</summary>
    [SceneData] private float _length = 0.8f;

    // A node is never scaled to nothing.
    private const float MinimumScale = 0.05f;

    private readonly List<(Node arrow, Vector3 scale, float y, float z)> _arrows = new(4);
    private float _phase;

    protected override void Start()
    {
        foreach (var child in node.children) _arrows.Add((child, child.localScale, child.localPosition.Y, child.localPosition.Z));
        Place();
    }

    protected override void Update()
    {
        if (_length <= 0f || _arrows.Count == 0) return;
        // Kept within one run so the phase never loses precision however long the level stays open.
        _phase = Wrap(_phase + _time.deltaTime * _speed / _length);
        Place();
    }

    private void Place()
    {
        int count = _arrows.Count;
        for (int i = 0; i < count; i++)
        {
            var (arrow, scale, y, z) = _arrows[i];
            float t = Wrap(_phase + (float)i / count);
            arrow.localPosition = new Vector3((t - 0.5f) * _length, y, z);
            // Full size in the middle of the run, nothing at its ends.
            arrow.localScale = scale * MathF.Max(MinimumScale, MathF.Sin(MathF.PI * t));
        }
    }

    private static float Wrap(float t) => t - MathF.Floor(t);
}
