using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Ui;

namespace Engine.Interaction;

/// <summary>
/// Routes every pointer release of the frame, in order, in the input phase: a release over a UI element that takes
/// the pointer (or whose press began on one) stays with the UI; any other is one ray from the rendering camera
/// through the release point, and a click for the handlers of the node hit, or of its nearest ancestor that has
/// any. It runs before every per-frame hook, so a component reading the frame's releases (<see cref="releases"/>)
/// sees clicks that have already been delivered.
/// </summary>
public sealed class PointerRouter : IEngineModule
{
    /// <summary>After the backend's poll and the injected input of the frame.</summary>
    public const int InputOrder = -500;

    private static readonly int ButtonCount = Enum.GetValues<MouseButton>().Length;

    private readonly List<SceneRelease> _releases = new(8);
    private readonly List<IPointerClickHandler> _handlers = new(8);
    private readonly List<IPointerClickHandler> _hearing = new(8);
    private readonly PointerClick _click = new();
    private bool[] _pressedOnUi = [];
    private EngineServices _services = null!;
    private InputState _input = null!;
    private PhysicsModule? _physics;
    private RenderingModule? _rendering;
    private UiModule? _ui;

    /// <summary>The releases of this frame that reached the scene, in the order they happened.</summary>
    public IReadOnlyList<SceneRelease> releases => _releases;

    public void Attach(EngineServices services)
    {
        _services = services;
        _input = services.Get<InputState>();
        _pressedOnUi = new bool[ButtonCount];
        services.loop.Register(FramePhase.Input, Route, InputOrder);
    }

    private void Route()
    {
        _releases.Clear();
        for (int i = 0; i < _input.eventCount; i++)
        {
            var e = _input.GetEvent(i);
            if (e.kind != InputEventKind.Button) continue;
            int b = (int)e.button;
            // the modules attached after this one are there by the first frame
            _ui ??= _services.TryGet<UiModule>();
            if (e.down)
            {
                _pressedOnUi[b] = OverUi(e.position);
                continue;
            }
            bool ui = _pressedOnUi[b] || OverUi(e.position);
            _pressedOnUi[b] = false;
            if (!ui) Release(e.button, e.position);
        }
    }

    private bool OverUi(Vector2 position) => _ui is not null && _ui.IsPointerOverUi(position);

    private void Release(MouseButton button, Vector2 position)
    {
        _physics ??= _services.TryGet<PhysicsModule>();
        _rendering ??= _services.TryGet<RenderingModule>();
        var camera = _rendering?.mainCamera;
        if (camera is null || _physics is null)
        {
            _releases.Add(new SceneRelease(button, position, false, default, false));
            return;
        }
        var ray = camera.ScreenPointToRay(position);
        float length = MathF.Max(0f, camera.farClipPlane - camera.nearClipPlane);
        if (!_physics.Raycast(ray.origin, ray.direction, out var hit, length))
        {
            _releases.Add(new SceneRelease(button, position, false, default, false));
            return;
        }
        bool taken = Deliver(hit, button, position);
        _releases.Add(new SceneRelease(button, position, true, hit, taken));
    }

    /// <summary>The click for the handlers of the first node, from the hit collider's node upwards, that has any.</summary>
    private bool Deliver(RaycastHit hit, MouseButton button, Vector2 position)
    {
        for (Node? n = hit.collider.node; n is not null; n = n.parent)
        {
            _handlers.Clear();
            n.GetComponents(_handlers);
            if (_handlers.Count == 0) continue;
            _click.Set(button, position, hit, n);
            // a handler may tap again, destroy or disable things: each hears the click only while it is live
            _hearing.Clear();
            _hearing.AddRange(_handlers);
            bool taken = false;
            foreach (var handler in _hearing)
            {
                if (handler is Component { isActiveAndEnabled: false }) continue;
                taken |= handler.OnPointerClick(_click);
            }
            return taken;
        }
        return false;
    }
}
