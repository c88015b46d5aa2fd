using System.Numerics;
using Engine.Composition;
using Engine.Interaction;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;

namespace Game.Player;

/// <summary>
/// Classifies every tap on the course: each release of the primary button that reached the scene (the engine's
/// pointer routing gave the UI first refusal and delivered the click), plays the tap effect of what it hit and
/// fires <see cref="ClickFxEvent"/>. A target that accepted the same tap says so through
/// <see cref="ClickIsSuccess"/>, since it may have changed state by the time the tap is classified.
/// </summary>
public sealed class DetectClickFx : Component
{
    [Inject] private PointerRouter _router = null!;
    [Inject] private SceneManager _scenes = null!;
    [Inject] private PhysicsModule _physics = null!;
    [Inject(optional = true)] private RenderingModule? _rendering = null;

    // Set and read within one detector update, on the runtime's thread: games run side by side (parallel tests)
    // must not clear each other's.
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
        _signalBus?.Fire(ClickFxEvent.Of(GetClickFxEventType(isBall, canInteractWithTarget)));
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
        var releases = _router.releases;
        for (int i = 0; i < releases.Count; i++)
        {
            var release = releases[i];
            if (release.button != MouseButton.Left) continue;
            // The engine delivered this release's click before this hook: its handlers' answer is this tap's
            // success, so several taps between two frames keep their own.
            _clickSuccess = release.taken;
            Classify(release);
        }
        // Only a tap of this frame may set the flag: an acceptance with no primary tap to show (a launch by another
        // button, a replayed tap) would otherwise pass for the success of the next tap.
        _clickSuccess = false;
    }

    private void Classify(in SceneRelease release)
    {
        var camera = _camera ?? _rendering?.mainCamera;
        if (camera is null) return;
        _maxDistance = 20;
        RaycastHit hitInfo;
        if (camera == _rendering?.mainCamera)
        {
            // The delivery's ray is this one, on every layer: nothing there means nothing on ours; its hit serves
            // when it is one of ours and near enough, else what lies behind it may still be.
            if (!release.hasHit) return;
            hitInfo = release.hit;
            if (!OnOurLayers(hitInfo) && !Cast(camera, release.screenPosition, out hitInfo)) return;
            if (hitInfo.distance > _maxDistance) return;
        }
        else if (!Cast(camera, release.screenPosition, out hitInfo)) return;
        var hit = hitInfo.node;
        if (!_clickSuccess && CancelInteractWithTarget(hit)) return;
        StartHitEffectAndFireEvent(hit, hitInfo.point);
    }

    private bool OnOurLayers(in RaycastHit hit) => (_raycastLayerMask & (1 << hit.collider.node.layer)) != 0;

    private bool Cast(Engine.Rendering.Camera camera, Vector2 screenPosition, out RaycastHit hit)
    {
        var ray = camera.ScreenPointToRay(screenPosition);
        return _physics.Raycast(ray.origin, ray.direction, out hit, _maxDistance, _raycastLayerMask);
    }

    private void StartHitEffectAndFireEvent(Node go, Vector3 hitPosition)
    {
        ClickFx.HitMode mode;
        if (go.layer == _blockLayer)
        {
            _signalBus?.Fire(ClickFxEvent.Of(ClickFxEvent.Type.Click));
            mode = ClickFx.HitMode.Other;
        }
        else
        {
            bool canInteract = _clickSuccess || CanInteractWithTarget(go);
            _clickSuccess = false;
            bool isBall = go.CompareTag("Ball");
            _signalBus?.Fire(ClickFxEvent.Of(GetClickFxEventType(isBall, canInteract)));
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
