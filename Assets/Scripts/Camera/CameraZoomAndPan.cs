using System.Numerics;
using Engine.Core;
using Engine;
using Engine.Composition;
using Engine.Rendering;
using Engine.Scenes;
using Kestrelworks.Common;
using RenderCamera = Engine.Rendering.Camera;

namespace Game.Camera;

/// <summary>
/// Zoom and pan of the level camera. The player zooms with the wheel or a pinch and, once zoomed in, pans with the
/// middle button or a finger; the view never leaves the framing the level starts with, every change is smoothed,
/// and the camera knows when it is back at that framing. It drives a virtual camera of the rig (position and lens
/// size) and uses the main rendering camera for screen and world conversions.
/// </summary>
public class CameraZoomAndPan : Component
{
    [Inject(optional = true)] private RenderingModule? _rendering = null;
    [Inject] private Time _time = null!;

    public enum ZoomDirection
    {
        Unknown = 0,
        In = 1,
        Out = 2,
    }

    // Within these the size and the position snap to their targets, so a reset ends exactly on the start framing.
    private const float _zoomThreshold = 0.02f;
    private const float _cameraMoveThreshold = 0.01f;

    [SceneData] private float _zoomSpeed = 5f;
    [SceneData] private float _panSpeed = 1f;
    [SceneData] private float _touchPanSpeed = 0.1f;
    [SceneData] private VirtualCamera? _virtualCamera = null;
    [SceneData] private float _maxZoom = 2.5f;
    [SceneData] private float _pointerMoveThreshold = 0.5f;
    [SceneData] private float _zoomAnimationSpeed = 2f;
    [SceneData] private float _cameraMoveAnimationDuration = 0.25f;
    private RenderCamera? _camera;
    private bool _cameraHasChanged;
    private Vector3 _cameraVelocity;
    private Matrix4x4 _initialCameraWorldToLocalMatrix = Matrix4x4.Identity;
    private Vector3 _initialPosition;
    private CameraInputController? _inputController;
    private bool _isDefaultState = true;
    private float _minOrthographicSize;
    private Vector3 _previousPointerPositionOnZoom;
    private ZoomDirection _previousZoomDirection = ZoomDirection.Unknown;
    [Inject] private SignalBus _signalBus = null!;
    private Vector3 _targetCameraPosition;
    private float _targetOrthographicSize;
    private Vector3 _zoomTarget;
    private bool _attached;

    public Matrix4x4 initialCameraLocalToWorldMatrix { get; private set; } = Matrix4x4.Identity;

    /// <summary>The starting orthographic size, also the largest allowed.</summary>
    public float maxOrthographicSize { get; private set; }

    /// <summary>The camera shows its starting framing; a change fires DefaultState or ControlledByUser.</summary>
    public bool isDefaultState
    {
        get => _isDefaultState;
        set
        {
            if (value == _isDefaultState) return;
            _isDefaultState = value;
            _signalBus.Fire(new CameraEvent(this, value ? CameraEvent.Type.DefaultState : CameraEvent.Type.ControlledByUser));
        }
    }

    /// <summary>The rendering camera's aspect ratio; 1 without one.</summary>
    public float aspect => _camera?.aspect ?? 1f;

    public float nearPlane => _virtualCamera?.lens.nearClipPlane ?? 0f;

    public float farPlane => _virtualCamera?.lens.farClipPlane ?? 0f;

    /// <summary>The magnification: 1 at the starting size, <c>_maxZoom</c> at the smallest.</summary>
    private float currentZoom =>
        (_maxZoom - 1f) * (OrthographicSize - maxOrthographicSize) / (_minOrthographicSize - maxOrthographicSize) + 1f;

    private float OrthographicSize
    {
        get => _virtualCamera!.lens.orthographicSize;
        set => _virtualCamera!.lens.orthographicSize = value;
    }

    private Node CameraNode => _virtualCamera!.node;

    /// <summary>Heads back to the starting framing; the per-frame animation gets there.</summary>
    public void Reset()
    {
        _targetCameraPosition = _initialPosition;
        _targetOrthographicSize = maxOrthographicSize;
    }

    protected override void Start()
    {
        _camera = _rendering?.mainCamera;
        if (_camera is null || _virtualCamera is null)
        {
            log.Error("Invalid camera configuration!");
            enabled = false;
            return;
        }
        InitProperties();
        AttachToHandlers();
        _signalBus.Fire(new CameraEvent(this, CameraEvent.Type.Initialized));
    }

    protected override void OnDestroy()
    {
        if (!_attached || _inputController is null) return;
        _inputController.zoomChanged -= OnZoomChanged;
        _inputController.startDrag -= OnStartDrag;
        _inputController.drag -= OnDrag;
        _attached = false;
    }

    protected override void Update()
    {
        // A handler may have moved the targets since the last frame: keep them in the start framing first.
        if (_cameraHasChanged) ClampCameraFrustumInInitialFrustum();
        AnimateZoom();
        AnimateCameraMove();
        UpdateCameraState();
        _cameraHasChanged = false;
    }

    private void InitProperties()
    {
        maxOrthographicSize = OrthographicSize;
        _minOrthographicSize = maxOrthographicSize / _maxZoom;
        var node = CameraNode;
        _initialPosition = node.position;
        initialCameraLocalToWorldMatrix = node.localToWorldMatrix;
        Matrix4x4.Invert(initialCameraLocalToWorldMatrix, out _initialCameraWorldToLocalMatrix);
        _targetCameraPosition = _initialPosition;
        _targetOrthographicSize = maxOrthographicSize;
    }

    private void AttachToHandlers()
    {
        if (this.InitComponentProperty(ref _inputController) is not { } input) return;
        input.zoomChanged += OnZoomChanged;
        input.startDrag += OnStartDrag;
        input.drag += OnDrag;
        _attached = true;
    }

    private bool CanZoom() => OrthographicSize < maxOrthographicSize;

    private void AnimateZoom()
    {
        float size = OrthographicSize;
        float target = _targetOrthographicSize;
        float gap = MathF.Abs(target - size);
        if (gap < _zoomThreshold)
        {
            size = target;
        }
        else
        {
            // Fast while far (the gap), never slower than the constant part.
            float step = (gap + _zoomAnimationSpeed) * _time.deltaTime;
            size = step >= gap ? target : size + MathF.Sign(target - size) * step;
        }
        if (size != OrthographicSize) OrthographicSize = size;
    }

    private void AnimateCameraMove()
    {
        var node = CameraNode;
        var position = node.position;
        if (position == _targetCameraPosition) return;
        node.position = Vector3.Distance(position, _targetCameraPosition) < _cameraMoveThreshold
            ? _targetCameraPosition
            : SmoothDamp.Step(position, _targetCameraPosition, ref _cameraVelocity, _cameraMoveAnimationDuration, _time.deltaTime);
    }

    private void UpdateCameraState() =>
        isDefaultState = MathUtil.Approximately(OrthographicSize, maxOrthographicSize)
            && MathUtil.Approximately(CameraNode.position, _initialPosition);

    private void OnZoomChanged(object? sender, CameraInputController.ZoomEvent e)
    {
        _signalBus.Fire(new CameraEvent(this, CameraEvent.Type.StartZoom));
        // An amount of exactly 0 counts as a zoom out.
        var direction = e.zoomAmount < 0f ? ZoomDirection.In : ZoomDirection.Out;
        UpdateZoomTargetPoint(direction, e.pointerPosition);
        ZoomCameraTowardScreenPoint(e.zoomAmount, direction, e.pointerPosition);
        _previousZoomDirection = direction;
        _previousPointerPositionOnZoom = e.pointerPosition;
        _cameraHasChanged = true;
    }

    // A continued zoom keeps its point until the pointer has really moved, so small jitters do not make it wander.
    private void UpdateZoomTargetPoint(ZoomDirection direction, Vector3 pointerPosition)
    {
        if (direction == _previousZoomDirection)
        {
            var previous = _camera!.ScreenToWorldPoint(_previousPointerPositionOnZoom);
            var current = _camera.ScreenToWorldPoint(pointerPosition);
            if (Vector3.Distance(previous, current) <= _pointerMoveThreshold) return;
        }
        _zoomTarget = WorldPointOnNearPlane(pointerPosition);
    }

    private void ZoomCameraTowardScreenPoint(float zoomAmount, ZoomDirection direction, Vector3 pointerPosition)
    {
        _targetOrthographicSize = CalculateNewOrthographicSize(zoomAmount);
        _targetCameraPosition = CalculateNewPositionTowardsZoomCenter(direction, pointerPosition);
    }

    // Each step is larger when the view is wider.
    private float CalculateNewOrthographicSize(float zoomAmount)
    {
        float size = OrthographicSize;
        float next = size + _zoomSpeed * zoomAmount * (1f + MathF.Exp(0.4f * size - 1f));
        return next < _minOrthographicSize ? _minOrthographicSize : MathF.Min(next, maxOrthographicSize);
    }

    private Vector3 CalculateNewPositionTowardsZoomCenter(ZoomDirection direction, Vector3 pointerPosition)
    {
        var position = CameraNode.position;
        // Zooming in keeps the zoom target under the pointer; zooming out drifts back toward the start.
        if (direction == ZoomDirection.In) return position + (_zoomTarget - WorldPointOnNearPlane(pointerPosition));
        return position + (_initialPosition - position) * _time.deltaTime;
    }

    private void OnStartDrag(object? sender, Vector3 position)
    {
        if (CanZoom()) _signalBus.Fire(new CameraEvent(this, CameraEvent.Type.StartDrag));
    }

    // At the starting size there is nothing to pan.
    private void OnDrag(object? sender, CameraInputController.DragEvent e)
    {
        if (!CanZoom()) return;
        PanCamera(e.previousPosition, e.currentPosition, e.isTouch);
        _cameraHasChanged = true;
    }

    private void PanCamera(Vector3 previousPosition, Vector3 currentPosition, bool isTouch)
    {
        var difference = WorldPointOnNearPlane(currentPosition) - WorldPointOnNearPlane(previousPosition);
        var direction = difference.Length() > 1e-5f ? Vector3.Normalize(difference) : Vector3.Zero;
        float amount = Vector3.Distance(_camera!.ScreenToViewportPoint(currentPosition), _camera.ScreenToViewportPoint(previousPosition));
        amount *= isTouch ? _touchPanSpeed : _panSpeed * currentZoom;
        _targetCameraPosition += direction * amount;
    }

    /// <summary>Pulls the target back so that the view it asks for lies inside the starting view.</summary>
    private void ClampCameraFrustumInInitialFrustum()
    {
        var offset = Vector3.TransformNormal(_targetCameraPosition - _initialPosition, _initialCameraWorldToLocalMatrix);
        float a = aspect;
        float maxHalfWidth = a * maxOrthographicSize, maxHalfHeight = maxOrthographicSize;
        float halfWidth = a * _targetOrthographicSize, halfHeight = _targetOrthographicSize;
        float dx = GetMinimumDisplacement(offset.X - halfWidth, offset.X + halfWidth, -maxHalfWidth, maxHalfWidth);
        float dy = GetMinimumDisplacement(offset.Y - halfHeight, offset.Y + halfHeight, -maxHalfHeight, maxHalfHeight);
        _targetCameraPosition += Vector3.TransformNormal(new Vector3(dx, dy, 0f), initialCameraLocalToWorldMatrix);
    }

    // The low edge wins when the range is larger than the bounds.
    private static float GetMinimumDisplacement(float min, float max, float boundsMin, float boundsMax)
    {
        if (min < boundsMin) return boundsMin - min;
        if (max > boundsMax) return boundsMax - max;
        return 0f;
    }

    private Vector3 WorldPointOnNearPlane(Vector3 screenPosition) =>
        _camera!.ScreenToWorldPoint(screenPosition with { Z = _camera.nearClipPlane });
}
