using System.Numerics;

namespace Engine.Input;

/// <summary>
/// What the player did this frame: pointer, buttons, keys, touches and named axes. The backend writes it in the
/// input phase; tests and the headless backend inject events that take effect at the next input phase.
/// Every button and key transition of the frame is kept in order (<see cref="GetEvent"/>); the per-frame edges
/// follow from them, so a press and a release in the same frame make both edges true.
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
    // room for far more transitions than a frame sees; it only grows if a frame ever brings more
    private readonly List<InputEvent> _events = new(64);
    private readonly Queue<InjectedInput> _injected = new();
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal) { [ScrollWheelAxis] = 0f };
    private Vector2 _pointer;
    private Vector2 _pointerDelta;

    public Vector2 pointerPosition => _pointer;

    public Vector2 pointerDelta => _pointerDelta;

    public int touchCount => _touches.Count;

    public IReadOnlyList<Touch> touches => _touches;

    public Touch GetTouch(int index) => _touches[index];

    /// <summary>Button and key transitions of this frame, in the order they happened.</summary>
    public int eventCount => _events.Count;

    public InputEvent GetEvent(int index) => _events[index];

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
        _events.Clear();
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

    /// <summary>A key goes down or up; a change is one event of this frame at the pointer's position.</summary>
    public void SetKey(Key key, bool held)
    {
        if (_keyHeld[(int)key] != held) Record(InputEvent.Keyboard(key, held, _pointer));
    }

    /// <summary>A button goes down or up at the pointer's position; a change is one event of this frame.</summary>
    public void SetButton(MouseButton button, bool held)
    {
        if (_buttonHeld[(int)button] != held) Record(InputEvent.Button(button, held, _pointer));
    }

    /// <summary>The pointer moves to <paramref name="position"/>, then the button goes down or up there.</summary>
    public void SetButton(MouseButton button, bool held, Vector2 position)
    {
        SetPointer(position);
        SetButton(button, held);
    }

    // The one place transitions land: the held state, this frame's edges and the ordered events stay in step.
    private void Record(in InputEvent e)
    {
        _events.Add(e);
        if (e.kind == InputEventKind.Button)
        {
            int b = (int)e.button;
            _buttonHeld[b] = e.down;
            if (e.down) _buttonDown[b] = true;
            else _buttonUp[b] = true;
        }
        else
        {
            int k = (int)e.key;
            _keyHeld[k] = e.down;
            if (e.down) _keyDown[k] = true;
            else _keyUp[k] = true;
        }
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

    /// <summary>A press and its release in the same frame, as a touchpad tap sends them between two frames.</summary>
    public void InjectClick(MouseButton button, Vector2? position = null) =>
        Inject(new InjectedInput(InjectedInputKind.Click, button: button, position: position ?? _pointer));

    /// <summary>A key pressed and released in the same frame.</summary>
    public void InjectKeyTap(Key key) => Inject(new InjectedInput(InjectedInputKind.Click, key: key));

    public void InjectScroll(float delta) => Inject(new InjectedInput(InjectedInputKind.Axis, axis: ScrollWheelAxis, value: delta));

    public void InjectTouch(Touch touch) => Inject(new InjectedInput(InjectedInputKind.Touch, touch: touch));

    public bool hasInjectedInput => _injected.Count > 0;

    private void ApplyInjected()
    {
        // A press injected on its own is held for a frame: its release waits for the next one (a click does not).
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
                    SetButton(e.button, e.held, e.position);
                    pressedThisFrame |= e.held;
                    break;
                case InjectedInputKind.Key:
                    SetKey(e.key, e.held);
                    pressedThisFrame |= e.held;
                    break;
                case InjectedInputKind.Click when e.key != Key.None:
                    SetKey(e.key, true);
                    SetKey(e.key, false);
                    break;
                case InjectedInputKind.Click:
                    SetButton(e.button, true, e.position);
                    SetButton(e.button, false);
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
