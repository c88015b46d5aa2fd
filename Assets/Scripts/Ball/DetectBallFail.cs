using System.Numerics;
using Engine.Composition;
using Engine.Core;
using Engine.Physics;
using Engine.Scenes;
using Game.Camera;
using Game.Level;
using Game.Session;

namespace Game.Ball;

/// <summary>
/// Watches the live ball every physics step and fails it when it falls below the course, leaves the camera's
/// starting view (with margins) or stops moving.
/// </summary>
public sealed class DetectBallFail : Component
{
    [Inject] private Time _time = null!;

    private const float FallHeight = -20f;

    [SceneData] private bool _checkBallNotMoving = true;
    private float _notMovingFailThreshold = 1f;
    private float _notMovingSpeedThreshold = 0.15f;
    // Margins beyond the view: x to the left, y to the top, z to the right, w to the bottom.
    [SceneData] private Vector4 _cameraBoundingBoxMargins = new(1, 30, 1, 1);
    private BallState? _ballState;
    [Inject] private CameraService _cameraService = null!;
    [Inject] private LevelState _levelState = null!;
    private float _notMovingTimer;
    [Inject] private PlayPauseService _playPauseService = null!;
    private Vector3 _previousPosition;

    private BallState ballState => _ballState ??= GetComponent<BallState>() ?? throw new InvalidOperationException("The ball " + node.name + " has no BallState");

    protected override void OnEnable() => _notMovingTimer = 0f;

    protected override void FixedUpdate()
    {
        if (_levelState.currentState != LevelState.State.BallMoving || _playPauseService.pause) return;
        var position = node.position;
        if (!(position.Y > FallHeight))
        {
            ballState.Fail(true);
            return;
        }
        if (!GetCameraBoundsWithMargins().Contains(position))
        {
            ballState.Fail(true);
            return;
        }
        if (_checkBallNotMoving) CheckBallNotMoving(_time.fixedDeltaTime);
    }

    private Bounds GetCameraBoundsWithMargins()
    {
        var bounds = _cameraService.cameraBounds;
        var m = _cameraBoundingBoxMargins;
        bounds.Encapsulate(bounds.min - new Vector3(m.X, m.W, 0));
        bounds.Encapsulate(bounds.max + new Vector3(m.Z, m.Y, 0));
        return bounds;
    }

    private void CheckBallNotMoving(float deltaTime)
    {
        var position = node.position;
        float speed = Vector3.Distance(position, _previousPosition) / deltaTime;
        if (speed < _notMovingSpeedThreshold) _notMovingTimer += deltaTime;
        else _notMovingTimer = 0f;
        if (_notMovingTimer >= _notMovingFailThreshold) ballState.Fail(false);
        _previousPosition = position;
    }
}
