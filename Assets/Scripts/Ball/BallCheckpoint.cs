using System.Numerics;
using Engine.Composition;
using Engine.Physics;
using Engine.Scenes;

namespace Game.Ball;

/// <summary>A checkpoint that puts the ball on itself and throws it: a hook for authoring and tests.</summary>
public sealed class BallCheckpoint : Component
{
    [Inject] private SceneManager _scenes = null!;

    [SceneData] private Vector3 _direction = new(1, 0, 0);

    [SceneData] public float speed { get; set; } = 2f;

    public void SetBallPositionAndThrow()
    {
        var ball = _scenes.FindWithTag("Ball");
        var ballState = ball?.GetComponent<BallState>();
        if (ball is null || ballState is null) return;
        ball.position = node.position + ballState.halfHeightOffset;
        if (ball.GetComponent<Rigidbody>() is { } body) body.velocity = speed * _direction;
    }
}
