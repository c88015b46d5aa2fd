using System.Numerics;
using Engine.Composition;
using Engine.Core;
using Engine.Input;
using Engine.Scenes;
using Game.Session;

namespace Game.Camera;

/// <summary>
/// Turns a frame's pointer input into camera gestures: zooms from the wheel or a two-finger pinch, and drags with
/// the middle button or one finger. It decides nothing about the camera; the zoom-and-pan component of the same
/// node listens to its events. Silent while a cinematic runs.
/// </summary>
public sealed class CameraInputController : Component
{
    [Inject] private InputState _input = null!;
    [Inject] private Time _time = null!;

    /// <summary>One zoom step: a negative amount zooms in. The pointer is in screen pixels, depth 0.</summary>
    public readonly record struct ZoomEvent(float zoomAmount, Vector3 pointerPosition);

    /// <summary>One drag step, both positions in screen pixels.</summary>
    public readonly record struct DragEvent(Vector3 previousPosition, Vector3 currentPosition, bool isTouch);

    // Below this the mouse has not moved (squared pixels).
    private const float PointerMoveEpsilon = 9.99999944e-11f;

    [SceneData] private float _scrollWheelFactor = 1f;
    [SceneData] private float _pinchFactor = 1f;
    [SceneData] private float _startDragWithTouchDelay = 0.3f;
    [Inject] private CinematicService _cinematicService = null!;
    private bool _isDragging;
    private Vector3 _previousMousePosition;
    private float _touchBeganTime;
    private bool _useMouse = true;

    public event EventHandler<ZoomEvent>? zoomChanged;

    public event EventHandler<Vector3>? startDrag;

    public event EventHandler<Vector3>? stopDrag;

    public event EventHandler<DragEvent>? drag;

    protected override void Start() => _previousMousePosition = MousePosition();

    protected override void Update()
    {
        // During a cinematic nothing moves, not even the remembered mouse position; a drag stays as it was.
        if (_cinematicService.cinematicInProgress) return;
        var input = _input;
        // Touch screens also report a mouse; once a finger is seen only fingers count.
        if (_useMouse && input.touchCount > 0) _useMouse = false;
        var mouse = MousePosition();
        bool pointerHasMoved = Vector3.DistanceSquared(mouse, _previousMousePosition) >= PointerMoveEpsilon;
        DetectZoom();
        DetectDrag(pointerHasMoved);
        _previousMousePosition = mouse;
    }

    private Vector3 MousePosition() => new(_input.pointerPosition, 0f);

    private void DetectZoom()
    {
        if (_useMouse) DetectZoomWithScrollWheel();
        else DetectZoomWithPinch();
    }

    private void DetectZoomWithScrollWheel()
    {
        // Wheel up is a positive axis: a zoom in.
        float amount = _scrollWheelFactor * -_input.GetAxis(InputState.ScrollWheelAxis);
        if (MathF.Abs(amount) > float.Epsilon) zoomChanged?.Invoke(this, new ZoomEvent(amount, MousePosition()));
    }

    private void DetectZoomWithPinch()
    {
        var input = _input;
        if (input.touchCount != 2) return;
        var touch1 = input.GetTouch(0);
        var touch2 = input.GetTouch(1);
        if (!TouchAreValidForPinch(touch1, touch2)) return;
        float before = Vector2.Distance(touch1.position - touch1.deltaPosition, touch2.position - touch2.deltaPosition);
        float now = Vector2.Distance(touch1.position, touch2.position);
        // Fingers spreading apart give a negative amount: a zoom in.
        float amount = (before - now) * _pinchFactor;
        if (MathF.Abs(amount) <= float.Epsilon) return;
        var centre = new Vector3((touch1.position.X + touch2.position.X) / 2f, (touch1.position.Y + touch2.position.Y) / 2f, 0f);
        zoomChanged?.Invoke(this, new ZoomEvent(amount, centre));
    }

    private static bool TouchAreValidForPinch(Touch touch1, Touch touch2) =>
        (touch1.phase is TouchPhase.Moved or TouchPhase.Stationary) && (touch2.phase is TouchPhase.Moved or TouchPhase.Stationary);

    private void DetectDrag(bool pointerHasMoved)
    {
        if (_useMouse) DetectDragWithMiddleMouseButton(pointerHasMoved);
        else DetectDragWithTouch();
    }

    private void DetectDragWithMiddleMouseButton(bool pointerHasMoved)
    {
        var input = _input;
        var mouse = MousePosition();
        if (input.GetMouseButtonDown(MouseButton.Middle)) SetDragging(true, mouse);
        // a quick click brings its press and its release in the same frame: the drag ends as soon as it began
        if (input.GetMouseButtonUp(MouseButton.Middle) && !input.GetMouseButton(MouseButton.Middle)) SetDragging(false, mouse);
        if (pointerHasMoved && _isDragging) drag?.Invoke(this, new DragEvent(_previousMousePosition, mouse, false));
    }

    private void DetectDragWithTouch()
    {
        var input = _input;
        if (input.touchCount != 1)
        {
            SetDragging(false, Vector3.Zero);
            return;
        }
        var touch = input.GetTouch(0);
        var position = new Vector3(touch.position, 0f);
        switch (touch.phase)
        {
            case TouchPhase.Began:
                _touchBeganTime = (float)_time.realtimeSinceStartup;
                break;
            case TouchPhase.Moved when _isDragging:
                drag?.Invoke(this, new DragEvent(new Vector3(touch.position - touch.deltaPosition, 0f), position, true));
                break;
            case TouchPhase.Moved:
                // A finger moved quickly after touching down is a tap or a swipe, not a pan.
                if ((float)_time.realtimeSinceStartup > _touchBeganTime + _startDragWithTouchDelay) SetDragging(true, position);
                break;
            case TouchPhase.Ended or TouchPhase.Canceled:
                SetDragging(false, position);
                break;
        }
    }

    private void SetDragging(bool value, Vector3 pointerPosition)
    {
        if (value == _isDragging) return;
        _isDragging = value;
        if (value) startDrag?.Invoke(this, pointerPosition);
        else stopDrag?.Invoke(this, pointerPosition);
    }
}
