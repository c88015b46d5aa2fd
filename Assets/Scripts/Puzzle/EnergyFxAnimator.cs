using System.Numerics;
using Engine.Composition;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tweening;
using Game.Level;
using Game.Ui.Level;

namespace Game.Puzzle;

/// <summary>
/// Shows each change of the energy as a spark that flies between the acting block and the score bar: a loss from
/// the bar to the block, a gain from the block to the bar. Every flight is announced at its start and its end, and
/// the score bar redraws when it lands. Nothing flies when the level keeps no score. A landed effect is hidden and
/// flies again with a later action.
/// </summary>
public sealed class EnergyFxAnimator : Component
{
    [Inject] private SceneManager _scenes = null!;
    [Inject] private TweenManager _tweens = null!;
    [Inject(optional = true)] private RenderingModule? _rendering = null;

    private static readonly Vector3 _hidePosition = new(0f, -10000f, 0f);

    [SceneData] private NodeTemplate? _effectTemplate = null;
    [SceneData] private float _endPointDistanceFromCamera = 10f;
    [SceneData] private float _animationDuration = 0.6f;
    [SceneData] private float _startScale = 0.3f;
    [SceneData] private float _endScale = 0.1f;
    private int _currentActionId = -1;
    [Inject(optional = true)] private LevelScore? _levelScore = null;
    [Inject(optional = true)] private LevelState? _levelState = null;
    [Inject] private SignalBus _signalBus = null!;
    private LevelUi? _ui;

    // The flights in the air, ended with the level when it unloads under them, and the landed ones kept hidden for
    // the next flights: a new effect node and new tweens per flight would weigh on the frames of the run.
    // (sized ahead: their first growth would come with the first flight)
    private readonly List<Flight> _flights = new(4);
    private readonly Stack<Flight> _landed = new(4);
    private readonly List<ParticleSystem> _trails = new(4);
    private const int PreparedEffects = 2;

    protected override void Start()
    {
        // Only a level has a score to show; the camera template also serves scenes without one.
        if (_levelScore is null || _levelState is null || _levelScore.scoreIsDisabled) return;
        _signalBus.Subscribe<LevelUiEvent>(OnLevelUiEvent, destroyCancellationToken);
        _signalBus.Subscribe<TriggerReactEvent>(OnTriggerReactEvent, destroyCancellationToken);
        if (_effectTemplate is null) return;
        for (int i = 0; i < PreparedEffects; i++) _landed.Push(NewFlight());
    }

    protected override void OnDestroy()
    {
        foreach (var flight in _flights)
        {
            _tweens.Kill(flight.node);
            _scenes.Destroy(flight.node);
        }
        _flights.Clear();
        _landed.Clear();
    }

    private void OnLevelUiEvent(LevelUiEvent e)
    {
        if (e.type == LevelUiEvent.Type.Ready) _ui = e.sender;
    }

    // Every completed action flies once, whatever caused it; one action moving several blocks is one flight.
    private void OnTriggerReactEvent(TriggerReactEvent e)
    {
        if (e.isReplay || e.type != TriggerReactEvent.Type.ActionComplete || e.actionId == _currentActionId) return;
        _currentActionId = e.actionId;
        PrepareAndAnimate(e.sender);
    }

    private void PrepareAndAnimate(Node triggerSender)
    {
        if (_ui is not { isDestroyed: false } ui || _effectTemplate is null) return;
        if (GetTriggerEmitterStartPoint(triggerSender, _rendering?.mainCamera) is not { } blockPoint) return;
        var barPoint = ui.scoreUi.GetScoreBarCenterWorldPosition(_endPointDistanceFromCamera);
        bool playerLoosePoint = _levelState!.currentState != LevelState.State.BallMoving;
        var effect = CreateEffect();
        if (playerLoosePoint) Animate(effect, barPoint, _startScale, blockPoint, _endScale, playerLoosePoint);
        else Animate(effect, blockPoint, _startScale, barPoint, _endScale, playerLoosePoint);
    }

    /// <summary>
    /// The point of the block's renderer box nearest the camera: the box's centre moved towards the camera by half its
    /// diagonal; the centre when the camera sits on it. None when the block's node has no renderer.
    /// </summary>
    public static Vector3? GetTriggerEmitterStartPoint(Node triggerSender, Engine.Rendering.Camera? camera)
    {
        ArgumentNullException.ThrowIfNull(triggerSender);
        if (triggerSender.GetComponent<MeshRenderer>() is not { } renderer) return null;
        var (center, extents) = renderer.bounds;
        if (camera is null) return center;
        var toCamera = camera.node.position - center;
        float distance = toCamera.Length();
        var direction = distance > 1e-5f ? toCamera / distance : Vector3.Zero;
        return center + direction * extents.Length();
    }

    private Flight NewFlight()
    {
        var effect = _scenes.Instantiate(_effectTemplate!, node.scene);
        effect.SetActive(false);
        return new Flight(this, effect);
    }

    private Flight CreateEffect()
    {
        Flight flight;
        if (_landed.Count > 0)
        {
            flight = _landed.Pop();
            // a trail left where the last flight landed must not show up with the new one
            _trails.Clear();
            flight.node.GetComponentsInChildren(_trails, includeInactive: true);
            foreach (var trail in _trails) trail.Clear(withChildren: false);
            _trails.Clear();
        }
        else
        {
            flight = NewFlight();
        }
        var effect = flight.node;
        effect.position = _hidePosition;
        effect.rotation = Quaternion.Identity;
        effect.SetActive(true);
        _flights.Add(flight);
        return flight;
    }

    private void Animate(Flight flight, Vector3 startPoint, float startScale, Vector3 endPoint, float endScale, bool playerLoosePoint)
    {
        flight.subType = playerLoosePoint ? EnergyFxAnimatorEvent.SubType.DecreaseEnergy : EnergyFxAnimatorEvent.SubType.IncreaseEnergy;
        flight.from = startPoint;
        flight.to = endPoint;
        flight.fromScale = startScale;
        flight.toScale = endScale;
        flight.node.position = startPoint;
        flight.node.localScale = new Vector3(startScale);
        _signalBus.Fire(EnergyFxAnimatorEvent.Of(EnergyFxAnimatorEvent.Type.EnergyAnimationStart, flight.subType));
        flight.Fly();
    }

    private void Land(Flight flight)
    {
        _flights.Remove(flight);
        flight.node.SetActive(false);
        _landed.Push(flight);
        _signalBus.Fire(EnergyFxAnimatorEvent.Of(EnergyFxAnimatorEvent.Type.EnergyAnimationEnd, flight.subType));
    }

    /// <summary>
    /// One effect node and its flight: a single tween of the way flown, from 0 to 1, started over for every flight;
    /// the position follows it with an in-back easing and the scale with the tweens' default easing.
    /// </summary>
    private sealed class Flight
    {
        public readonly Node node;
        public Vector3 from;
        public Vector3 to;
        public float fromScale;
        public float toScale;
        public EnergyFxAnimatorEvent.SubType subType;
        private readonly Tweener<float> _way;
        private readonly Ease _scaleEase;
        private float _flown;

        public Flight(EnergyFxAnimator owner, Node node)
        {
            this.node = node;
            var tweens = owner._tweens;
            _scaleEase = tweens.defaultEase;
            _way = tweens.To(() => _flown, Move, 1f, owner._animationDuration)
                .SetEase(Ease.Linear)
                .SetTarget(node)
                .SetAutoKill(false)
                .OnComplete(() => owner.Land(this))
                .Pause();
        }

        public void Fly()
        {
            _flown = 0f;
            _way.Restart();
        }

        private void Move(float flown)
        {
            _flown = flown;
            node.position = Vector3.Lerp(from, to, Easing.Evaluate(Ease.InBack, flown));
            node.localScale = new Vector3(fromScale + (toScale - fromScale) * Easing.Evaluate(_scaleEase, flown));
        }
    }
}
