using System.Numerics;

namespace Engine.Input;

/// <summary>
/// What the player did this frame: pointer, buttons, keys, touches and named axes. The backend writes it in the
/// input phase; tests and the headless backend inject events that take effect at the next input phase.
/// Screen positions are in pixels with the origin at the top left.
/// </summary>
public sealed class InputState
{
    public const string ScrollWheelAxis = "Mouse ScrollWheel";

    /// <summary>What one notch of the wheel adds to <see cref="ScrollWheelAxis"/> (the backends report a notch so).</summary>
    public const float ScrollWheelNotch = 0.1f;

    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly bool[] _keyHeld = new bool[KeyCount];
    private readonly bool[] _keyDown = new bool[KeyCount];
    private readonly bool[] _keyUp = new bool[KeyCount];
    private readonly bool[] _buttonHeld = new bool[3];
    private readonly bool[] _buttonDown = new bool[3];
    private readonly bool[] _buttonUp = new bool[3];
    private readonly List<Touch> _touches = new(10);
    private readonly Queue<InjectedInput> _injected = new();
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal) { [ScrollWheelAxis] = 0f };
    private Vector2 _pointer;
    private Vector2 _pointerDelta;

    public Vector2 pointerPosition => _pointer;

    public Vector2 pointerDelta => _pointerDelta;

    public int touchCount => _touches.Count;

    public IReadOnlyList<Touch> touches => _touches;

    public Touch GetTouch(int index) => _touches[index];

    public bool GetKey(Key key) => _keyHeld[(int)key];

    public bool GetKeyDown(Key key) => _keyDown[(int)key];

    public bool GetKeyUp(Key key) => _keyUp[(int)key];

    public bool GetMouseButton(MouseButton button) => _buttonHeld[(int)button];

    public bool GetMouseButtonDown(MouseButton button) => _buttonDown[(int)button];

    public bool GetMouseButtonUp(MouseButton button) => _buttonUp[(int)button];

    /// <summary>A named axis ("Mouse ScrollWheel"); 0 for an unknown name.</summary>
    public float GetAxis(string name) => _axes.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>Clears this frame's edges, then applies injected input. Runs first in the input phase.</summary>
    public void BeginFrame()
    {
        Array.Clear(_keyDown);
        Array.Clear(_keyUp);
        Array.Clear(_buttonDown);
        Array.Clear(_buttonUp);
        _pointerDelta = Vector2.Zero;
        _axes[ScrollWheelAxis] = 0f;
        for (int i = _touches.Count - 1; i >= 0; i--)
        {
            var t = _touches[i];
            if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) _touches.RemoveAt(i);
            else if (t.phase is TouchPhase.Began or TouchPhase.Moved) _touches[i] = t with { phase = TouchPhase.Stationary, deltaPosition = Vector2.Zero };
        }
        ApplyInjected();
    }

    // ---- written by a backend during the input phase ----

    public void SetPointer(Vector2 position)
    {
        _pointerDelta += position - _pointer;
        _pointer = position;
    }

    public void SetKey(Key key, bool held)
    {
        int k = (int)key;
        if (held && !_keyHeld[k]) _keyDown[k] = true;
        if (!held && _keyHeld[k]) _keyUp[k] = true;
        _keyHeld[k] = held;
    }

    public void SetButton(MouseButton button, bool held)
    {
        int b = (int)button;
        if (held && !_buttonHeld[b]) _buttonDown[b] = true;
        if (!held && _buttonHeld[b]) _buttonUp[b] = true;
        _buttonHeld[b] = held;
    }

    public void AddAxis(string name, float delta) => _axes[name] = GetAxis(name) + delta;

    public void SetTouch(Touch touch)
    {
        for (int i = 0; i < _touches.Count; i++)
        {
            if (_touches[i].fingerId == touch.fingerId) { _touches[i] = touch; return; }
        }
        _touches.Add(touch);
    }

    // ---- injection (tests, bots, headless) ----

    /// <summary>Queues input for the next input phase; several injections take effect in the same frame.</summary>
    public void Inject(InjectedInput input) => _injected.Enqueue(input);

    public void InjectPointerMove(Vector2 position) => Inject(new InjectedInput(InjectedInputKind.PointerMove, position: position));

    public void InjectButton(MouseButton button, bool held, Vector2? position = null) =>
        Inject(new InjectedInput(InjectedInputKind.Button, button: button, held: held, position: position ?? _pointer));

    public void InjectKey(Key key, bool held) => Inject(new InjectedInput(InjectedInputKind.Key, key: key, held: held));

    public void InjectScroll(float delta) => Inject(new InjectedInput(InjectedInputKind.Axis, axis: ScrollWheelAxis, value: delta));

    public void InjectTouch(Touch touch) => Inject(new InjectedInput(InjectedInputKind.Touch, touch: touch));

    public bool hasInjectedInput => _injected.Count > 0;

    private void ApplyInjected()
    {
        // A press and its release in one frame would cancel out; a release waits for the next frame.
        bool pressedThisFrame = false;
        while (_injected.Count > 0)
        {
            var e = _injected.Peek();
            bool isRelease = e.kind is InjectedInputKind.Button or InjectedInputKind.Key && !e.held;
            if (isRelease && pressedThisFrame) return;
            _injected.Dequeue();
            switch (e.kind)
            {
                case InjectedInputKind.PointerMove:
                    SetPointer(e.position);
                    break;
                case InjectedInputKind.Button:
                    SetPointer(e.position);
                    SetButton(e.button, e.held);
                    pressedThisFrame |= e.held;
                    break;
                case InjectedInputKind.Key:
                    SetKey(e.key, e.held);
                    pressedThisFrame |= e.held;
                    break;
                case InjectedInputKind.Axis:
                    AddAxis(e.axis!, e.value);
                    break;
                case InjectedInputKind.Touch:
                    SetTouch(e.touch);
                    break;
            }
        }
    }
}
