using System.Numerics;
using Engine.Composition;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tasks;
using Engine.Tweening;
using Game.Level;
using Game.Session;

namespace Game.Puzzle;

/// <summary>
/// A block that moves one step each time one of its triggers fires: <see cref="Translate"/> or <see cref="Rotate"/>.
/// Steps are physics-step tweens of its kinematic body, so contacts push the ball. A step that runs into a movable
/// block's detection body springs back; at the first end of a run the block goes back to its launch state so the
/// replay starts from there.
/// </summary>
/// <remarks>
/// The rigid body must sit on this component's node: steps are reckoned from the node's pose, and contacts of the
/// body reach the components of its own node.
/// </remarks>
public class TriggerReact : Component, ICollisionEnterHandler
{
    [Inject] private FrameTasks _tasks = null!;
    [Inject] private SceneManager _scenes = null!;
    [Inject] private TweenManager _tweens = null!;

    public enum State
    {
        Idle = 0,
        Reset = 1,
        Action = 2,
        Cancel = 3,
    }

    /// <summary>Where a block rests: its pose, and where it is in its walk of steps.</summary>
    public record struct TransformState
    {
        /// <summary>+1 or -1: the way the next steps go.</summary>
        public int direction;

        /// <summary>Steps taken since the direction last reversed.</summary>
        public int step;

        public Vector3 worldPosition;
        public Quaternion worldRotation;

        public TransformState(int direction)
        {
            this.direction = direction;
            step = 0;
            worldPosition = Vector3.Zero;
            worldRotation = Quaternion.Identity;
        }
    }

    public const string MovableBlockCollisionDetectionLayer = "MovableBlockCollisionDetection";

    [SceneData] private Trigger[] _triggers = [];
    [SceneData] public float animationDuration = 0.3f;
    public float cancelAnimationDuration = 0.3f;
    [SceneData] private int _maxStep = 1;
    [SceneData] public Ease animationEase = Ease.InBack;
    public Ease cancelEase = Ease.InBounce;
    [SceneData] public TriggerReactEvent.SubType eventSubType = TriggerReactEvent.SubType.Translate;
    [SceneData] public bool overwriteResetAnimationDuration;
    [SceneData] public float resetAnimationDuration = 0.3f;
    private int _actionId;
    private Trigger.InputType _currentInputType = Trigger.InputType.User;
    [Inject(optional = true)] private LevelState? _levelState = null;
    private MeshFilter? _meshFilter;
    private MeshRenderer? _renderer;
    private Rigidbody? _rigidbody;
    private TransformState _startTransformState = new(1);
    public TransformState currentTransformState = new(1);
    public TransformState nextTransformState = new(1);
    [Inject(optional = true)] public SignalBus? signalBus;

    // Bumped by every animation the block starts, so the completion of one that was overtaken (a step caught by the
    // reset in the very step it ended) does not end the newer one.
    private int _animationVersion;
    private Action? _onAnimateToStateComplete;
    private Action? _onCancelAnimationComplete;
    private Action? _completeAfterPhysicsStep;
    private readonly Queue<int> _completingVersions = new(2);
    private int _detectionLayer = -2;
    // Made with the block when a level drives it (a launch then starts each run); none without a level.
    private TriggerReactSignals? _signals;
    private const int StepsReservedPerRun = 4;

    public State state { get; private set; } = State.Idle;

    /// <summary>The triggers this block listens to (level data).</summary>
    public IReadOnlyList<Trigger> triggers => _triggers;

    public int maxStep => _maxStep;

    /// <summary>The id of the action being performed, or of the last one.</summary>
    public int actionId => _actionId;

    /// <summary>The size of the block's shared mesh, without the node's scale.</summary>
    public Vector3 sharedMeshSize
    {
        get
        {
            var mesh = meshFilter?.sharedMesh
                ?? throw new InvalidOperationException("The reacting block " + node.name + " has no mesh to measure its steps by");
            return mesh.boundsMax - mesh.boundsMin;
        }
    }

    /// <summary>The body the steps move.</summary>
    protected Rigidbody rigidbody =>
        FindRigidbody() ?? throw new InvalidOperationException("The reacting block " + node.name + " has no rigid body to move");

    protected MeshRenderer? meshRenderer => _renderer ??= node.GetComponentInChildren<MeshRenderer>();

    protected MeshFilter? meshFilter => _meshFilter ??= meshRenderer?.node.GetComponent<MeshFilter>();

    /// <summary>The completion of a step or a reset, for the tween that animates it.</summary>
    protected Action onAnimateToStateComplete => _onAnimateToStateComplete ??= OnAnimateToStateComplete;

    /// <summary>The completion of a spring-back, for the tween that animates it.</summary>
    protected Action onCancelAnimationComplete => _onCancelAnimationComplete ??= OnCancelAnimationComplete;

    protected override void Start()
    {
        currentTransformState = RecordTransformState();
        // a block often steps once in a level: its callbacks are made with it, not at its first step
        _onAnimateToStateComplete ??= OnAnimateToStateComplete;
        _onCancelAnimationComplete ??= OnCancelAnimationComplete;
        _completeAfterPhysicsStep ??= CompleteAfterPhysicsStep;
        PrepareBodyTween();
        if (_levelState is not null) _signals = new TriggerReactSignals(node, eventSubType, StepsReservedPerRun);
        foreach (var trigger in _triggers)
            if (trigger is not null) trigger.triggered += OnTriggered;
        if (signalBus is not null)
        {
            signalBus.Subscribe<LevelStateEvent>(OnLevelStateEvent, destroyCancellationToken);
            signalBus.Subscribe<PauseGameEvent>(OnPauseGameEvent, destroyCancellationToken);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var trigger in _triggers)
            if (trigger is { isDestroyed: false }) trigger.triggered -= OnTriggered;
    }

    /// <summary>Authoring check of the level data.</summary>
    public virtual void Validate(ICollection<string> errors, ICollection<string> warnings)
    {
        ArgumentNullException.ThrowIfNull(errors);
        ArgumentNullException.ThrowIfNull(warnings);
        if (enabled && _triggers.Length == 0)
            errors.Add(node.name + ": the trigger list of a reacting block must not be empty when the component is enabled");
        else if (!enabled && _triggers.Length > 0)
            warnings.Add(node.name + ": the trigger list of a reacting block is not empty but the component is disabled");
    }

    /// <summary>
    /// The state a step goes to: one more step the same way, or, past <c>_maxStep</c>, the first step back. The pose
    /// of the step (set by the subclasses) follows the current direction.
    /// </summary>
    protected virtual void CreateNextTransformState()
    {
        nextTransformState = currentTransformState;
        nextTransformState.step = currentTransformState.step + 1;
        if (nextTransformState.step >= _maxStep)
        {
            nextTransformState.direction = -nextTransformState.direction;
            nextTransformState.step = 0;
        }
    }

    /// <summary>Moves the block to the state's pose over <paramref name="duration"/>; ends with <see cref="onAnimateToStateComplete"/>.</summary>
    protected virtual void AnimateToState(TransformState transformState, float duration) =>
        throw new NotImplementedException("The reacting block " + node.name + " must be a Rotate or a Translate");

    /// <summary>Springs back to the state's pose; the subclasses animate it and end with <see cref="onCancelAnimationComplete"/>.</summary>
    protected virtual void CancelActionAndGoBackToState(TransformState transformState) => Fire(TriggerReactEvent.Type.StartCancel);

    /// <summary>Makes the block's own body tween with the block, set aside until its first step.</summary>
    protected virtual void PrepareBodyTween()
    {
    }

    /// <summary>The block's own body tween made ahead by <paramref name="make"/>, idle; none without a body.</summary>
    protected void PrepareBodyTween<T>(ref Tweener<T>? kept, Func<TweenManager, Rigidbody, T, float, Tweener<T>> make, T endValue)
        where T : struct
    {
        ArgumentNullException.ThrowIfNull(make);
        if (FindRigidbody() is not { } body) return;
        kept = make(_tweens, body, endValue, 0f).SetAutoKill(false).SetIdle();
    }

    /// <summary>
    /// The block's own tween of its body started over towards <paramref name="endValue"/> (every other tween of the
    /// body stopped first, so two never fight over its pose), or a new one made by <paramref name="make"/> and kept when there is none to start over:
    /// the steps of a run and of its replays then make no tween each.
    /// </summary>
    protected Tweener<T> RestartBodyTween<T>(ref Tweener<T>? kept, Func<TweenManager, Rigidbody, T, float, Tweener<T>> make, T endValue, float duration)
        where T : struct
    {
        ArgumentNullException.ThrowIfNull(make);
        var body = rigidbody;
        _tweens.Kill(body, kept);
        if (kept is not null && kept.RestartTowards(endValue, duration)) return kept;
        return kept = make(_tweens, body, endValue, duration).SetAutoKill(false);
    }

    /// <summary>Makes a physics-step tween of the body a block animation: its easing and its end.</summary>
    protected static Tweener<T> AnimateBody<T>(Tweener<T> tween, Ease ease, Action onComplete) where T : struct
    {
        ArgumentNullException.ThrowIfNull(tween);
        return tween.SetEase(ease).OnComplete(onComplete);
    }

    private Rigidbody? FindRigidbody() => _rigidbody ??= node.GetComponentInChildren<Rigidbody>();

    private TransformState RecordTransformState() => new(currentTransformState.direction)
    {
        step = currentTransformState.step,
        worldPosition = node.position,
        worldRotation = node.rotation,
    };

    private void OnTriggered(object? sender, Trigger.TriggeredEventArgs args)
    {
        // One thing at a time: a firing during a step, a reset or a spring-back is dropped, not queued.
        if (!isActiveAndEnabled || state != State.Idle) return;
        // Once the run has ended the recorder drives the block and fires its recorded steps again: a pad touched
        // by the replayed ball must not add a step of its own.
        if (RunHasEnded) return;
        _actionId = args.actionId;
        DoAction(args.inputType);
    }

    // The recorder keeps signals from the launch until the replay starts.
    private bool MayBeRecorded => _levelState is null || _levelState.currentState is LevelState.State.BallMoving or LevelState.State.PrepareReplay;

    private bool RunHasEnded => _levelState is
    {
        currentState: LevelState.State.PrepareReplay or LevelState.State.PrepareReplayBallAboutToEnter or LevelState.State.Replay,
    };

    private void DoAction(Trigger.InputType inputType)
    {
        state = State.Action;
        _currentInputType = inputType;
        Fire(TriggerReactEvent.Type.StartAction);
        CreateNextTransformState();
        _animationVersion++;
        AnimateToState(nextTransformState, animationDuration);
    }

    // The body reaches the tween's last pose in the world step after the tween's last update. Once per step of a
    // block: the wait is the frame loop's own, resumed through one kept delegate, with the step's version queued.
    private void OnAnimateToStateComplete()
    {
        var step = _tasks.NextPhysicsStep(destroyCancellationToken);
        if (step.IsCompleted) return; // the block is going away
        _completingVersions.Enqueue(_animationVersion);
        step.UnsafeOnCompleted(_completeAfterPhysicsStep ??= CompleteAfterPhysicsStep);
    }

    private void CompleteAfterPhysicsStep()
    {
        int version = _completingVersions.Dequeue();
        if (destroyCancellationToken.IsCancellationRequested) return;
        if (state is State.Idle or State.Cancel)
        {
            log.Warning("State is cancel or idle on animation complete.");
            return;
        }
        if (version != _animationVersion) return;
        bool wasAction = state == State.Action;
        currentTransformState = nextTransformState;
        state = State.Idle;
        if (wasAction) Fire(TriggerReactEvent.Type.ActionComplete);
    }

    private void OnCancelAnimationComplete() => state = State.Idle;

    public void OnCollisionEnter(Collision collision)
    {
        ArgumentNullException.ThrowIfNull(collision);
        if (state != State.Action || collision.isTrigger || collision.layer != DetectionLayer) return;
        state = State.Cancel;
        _animationVersion++;
        // The resting state is kept, so the next action repeats the step that was cancelled.
        CancelActionAndGoBackToState(currentTransformState);
    }

    private int DetectionLayer
    {
        get
        {
            if (_detectionLayer == -2) _detectionLayer = _scenes.layers.NameToLayer(MovableBlockCollisionDetectionLayer);
            return _detectionLayer;
        }
    }

    private void OnLevelStateEvent(LevelStateEvent e)
    {
        switch (e.type)
        {
            case LevelState.State.BallMoving:
                _startTransformState = RecordTransformState();
                _signals?.NewRun();
                break;
            case LevelState.State.PrepareReplay when _levelState is null || !_levelState.playerHasWon:
                PrepareReplay();
                break;
        }
    }

    // The replay starts from the launch state: whatever runs is killed, and the block goes back there.
    private void PrepareReplay()
    {
        state = State.Reset;
        nextTransformState = currentTransformState = _startTransformState;
        _animationVersion++;
        AnimateToState(_startTransformState, overwriteResetAnimationDuration ? resetAnimationDuration : animationDuration);
    }

    private void OnPauseGameEvent(PauseGameEvent e)
    {
        if (FindRigidbody() is not { } body) return;
        switch (e.type)
        {
            case PauseGameEvent.Type.StartPause:
                _tweens.Pause(body);
                break;
            case PauseGameEvent.Type.EndPause:
                _tweens.Play(body);
                break;
        }
    }

    private void Fire(TriggerReactEvent.Type type)
    {
        if (signalBus is null) return;
        signalBus.Fire(_signals?.Next(type, eventSubType, _currentInputType, _actionId, MayBeRecorded)
            ?? new TriggerReactEvent(node, type, eventSubType, _currentInputType, _actionId));
    }
}
