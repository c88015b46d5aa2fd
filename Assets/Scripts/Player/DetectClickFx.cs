using System.Numerics;
using Engine.Composition;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;

namespace Game.Player;

/// <summary>
/// Classifies every tap on the course: casts its own ray on each release of the primary button, plays the tap
/// effect of what it hit and fires <see cref="ClickFxEvent"/>. A target that accepted the same tap says so through
/// <see cref="ClickIsSuccess"/>, since it may have changed state by the time the ray is cast.
/// </summary>
public sealed class DetectClickFx : Component
{
    [Inject] private InputState _input = null!;
    [Inject] private SceneManager _scenes = null!;
    [Inject] private PhysicsModule _physics = null!;
    [Inject(optional = true)] private RenderingModule? _rendering = null;

    // One per thread: every runtime runs on its own thread, and a tap accepted in one (the level solver runs many
    // side by side) must not pass for the success of a tap in another.
    [ThreadStatic] private static bool _clickSuccess;
    private static int _maxDistance = 20;

    [SceneData] private Engine.Rendering.Camera? _camera = null;
    [SceneData] private NodeTemplate? _effectTemplate = null;
    private int _blockLayer;
    private ClickFx? _clickFx;
    private int _raycastLayerMask;
    [Inject(optional = true)] private SignalBus? _signalBus = null;

    /// <summary>A target accepted the current tap.</summary>
    public static void ClickIsSuccess() => _clickSuccess = true;

    /// <summary>Fires the signal and plays the effect as if a tap had hit at <paramref name="position"/>.</summary>
    public void SimulateClickOn(Vector3 position, bool isBall, bool canInteractWithTarget, ClickFx.HitMode hitMode)
    {
        _signalBus?.Fire(new ClickFxEvent(GetClickFxEventType(isBall, canInteractWithTarget)));
        _clickFx?.PlayHitEffect(position, hitMode);
    }

    protected override void Awake()
    {
        var layers = _scenes.layers;
        _raycastLayerMask = layers.GetMask("Block", "MovableBlock", "MovableBlockCollisionDetection", "Player");
        _blockLayer = layers.NameToLayer("Block");
    }

    protected override void Start()
    {
        if (_effectTemplate is null) return;
        var effect = _scenes.Instantiate(_effectTemplate, node.scene);
        _clickFx = effect.GetComponentInChildren<ClickFx>(includeInactive: true);
    }

    protected override void Update()
    {
        var input = _input;
        var camera = _camera ?? _rendering?.mainCamera;
        if (camera is null) return;
        var physics = _physics;
        // Only this frame's tap may set the flag: an acceptance with no primary tap to show (a launch by another
        // button, a replayed tap) would otherwise pass for the success of the next tap.
        _clickSuccess = false;
        // The tapped object hears its click first, so that _clickSuccess describes this same tap below.
        PointerClickDelivery.DeliverReleases(input, camera, physics);

        if (!input.GetMouseButtonUp(MouseButton.Left)) return;
        _maxDistance = 20;
        var ray = camera.ScreenPointToRay(input.pointerPosition);
        if (!physics.Raycast(ray.origin, ray.direction, out var hitInfo, _maxDistance, _raycastLayerMask)) return;
        var hit = hitInfo.node;
        if (!_clickSuccess && CancelInteractWithTarget(hit)) return;
        StartHitEffectAndFireEvent(hit, hitInfo.point);
    }

    private void StartHitEffectAndFireEvent(Node go, Vector3 hitPosition)
    {
        ClickFx.HitMode mode;
        if (go.layer == _blockLayer)
        {
            _signalBus?.Fire(new ClickFxEvent(ClickFxEvent.Type.Click));
            mode = ClickFx.HitMode.Other;
        }
        else
        {
            bool canInteract = _clickSuccess || CanInteractWithTarget(go);
            _clickSuccess = false;
            bool isBall = go.CompareTag("Ball");
            _signalBus?.Fire(new ClickFxEvent(GetClickFxEventType(isBall, canInteract)));
            mode = canInteract ? ClickFx.HitMode.HitInteractive : ClickFx.HitMode.HitInteractiveNoAction;
        }
        _clickFx?.PlayHitEffect(hitPosition, mode);
    }

    private static ClickFxEvent.Type GetClickFxEventType(bool isBall, bool canInteractWithTarget) => (isBall, canInteractWithTarget) switch
    {
        (false, true) => ClickFxEvent.Type.ClickInteractive,
        (false, false) => ClickFxEvent.Type.ClickInteractiveNoAction,
        (true, true) => ClickFxEvent.Type.ClickBall,
        (true, false) => ClickFxEvent.Type.ClickBallNoAction,
    };

    private static bool CanInteractWithTarget(Node go) => go.GetComponentInChildren<IClickFxTarget>(includeInactive: true)?.CanInteract() ?? false;

    private static bool CancelInteractWithTarget(Node go) =>
        go.GetComponentInChildren<IClickFxTargetCancellable>(includeInactive: true)?.CancelClick() ?? false;
}
