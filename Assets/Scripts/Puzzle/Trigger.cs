using Engine.Composition;
using Engine.Input;
using Engine.Interaction;
using Engine.Physics;
using Engine.Scenes;
using Game.Level;
using Game.Player;

namespace Game.Puzzle;

/// <summary>
/// What fires a block's reaction: a block the player taps (<see cref="Mode.Click"/>) or a block or volume the ball
/// touches (<see cref="Mode.Collide"/>). Each firing is one action with a run-wide id, handed to the reacting blocks
/// that listen to <see cref="triggered"/>.
/// </summary>
public class Trigger : Component, IPointerClickHandler, IClickFxTarget, ICollisionEnterHandler, ITriggerEnterHandler
{

    /// <summary>What caused an action.</summary>
    public enum InputType
    {
        User = 0,
        Collision = 1,
        Trigger = 2,
        Replay = 3,
        BotReplay = 4,
    }

    public enum Mode
    {
        Click = 0,
        Collide = 1,
    }

    public readonly record struct TriggeredEventArgs(InputType inputType, int actionId);

    public const string IgnoreTriggerLayer = "IgnoreTrigger";

    // Handed out across every trigger and level of the run, so an id names one action only.
    private static int _actionId;

    [SceneData] private Mode _mode = Mode.Click;
    [SceneData] private bool _startGame = false;
    private bool _firstTrigger = true;
    private bool _hasLevelState;
    [Inject(optional = true)] private LevelState? _levelState = null;
    [Inject] private SignalBus _signalBus = null!;

    /// <summary>Raised on each firing; reacting blocks and the bot recorder listen.</summary>
    public event EventHandler<TriggeredEventArgs>? triggered;

    public Mode mode => _mode;

    /// <summary>Its first tap launches the ball.</summary>
    public bool startsGame => _startGame;

    protected override void Start() => _hasLevelState = _levelState is not null;

    /// <summary>A click delivered to this block: only the primary button taps it; taken when the tap acts.</summary>
    public bool OnPointerClick(PointerClick click)
    {
        if (click.button != MouseButton.Left) return false;
        bool accepted = Allows(InputType.User);
        TriggerClick(InputType.User);
        return accepted;
    }

    private bool Allows(InputType inputType) =>
        inputType is not (InputType.User or InputType.BotReplay) || !_hasLevelState || _levelState!.playerCanInteractWithBlock;

    /// <summary>A tap, or a recorded tap replayed by the bot.</summary>
    public void TriggerClick(InputType inputType)
    {
        if (Allows(inputType))
        {
            // A tap on a collide trigger shows as accepted but fires nothing.
            DetectClickFx.ClickIsSuccess();
            if (_mode == Mode.Click) InvokeTriggered(inputType);
            return;
        }
        if (inputType == InputType.User && _levelState!.userPlayingButNoActionLeft)
            _signalBus.Fire(TriggerEvent.Of(TriggerEvent.Type.UserInteractWithNoActionLeft));
    }

    /// <summary>Whether a tap on this block acts now, for the tap effect.</summary>
    public bool CanInteract() => !_hasLevelState || _levelState!.playerCanInteractWithBlock;

    /// <summary>The ball's node, or its colliding child.</summary>
    public static bool IsBall(Node go)
    {
        ArgumentNullException.ThrowIfNull(go);
        return go.CompareTag("Ball") || (go.parent is { } parent && parent.CompareTag("Ball"));
    }

    public void OnCollisionEnter(Collision collision)
    {
        ArgumentNullException.ThrowIfNull(collision);
        if (CollisionIsValid(collision.node)) InvokeTriggered(InputType.Collision);
    }

    public void OnTriggerEnter(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (CollisionIsValid(other.node)) InvokeTriggered(InputType.Trigger);
    }

    private bool CollisionIsValid(Node go) => _mode == Mode.Collide && IsBall(go) && LayerIsValid(go);

    private static bool LayerIsValid(Node go) => go.layer != go.scene.manager.layers.NameToLayer(IgnoreTriggerLayer);

    private void InvokeTriggered(InputType inputType)
    {
        // Nobody would act on it: no id is spent.
        var handlers = triggered;
        if (handlers is null) return;
        int actionId = Interlocked.Increment(ref _actionId);
        if (_firstTrigger)
        {
            _firstTrigger = false;
            BeforeInvokeFirstTrigger(inputType);
        }
        _signalBus.Fire(TriggerEvent.Of(TriggerEvent.Type.Triggered));
        handlers(this, new TriggeredEventArgs(inputType, actionId));
    }

    // A start-game trigger launches the run before its blocks move, so their first action already counts as play.
    private void BeforeInvokeFirstTrigger(InputType inputType)
    {
        if (_hasLevelState && _startGame && inputType != InputType.BotReplay && _levelState!.currentState == LevelState.State.UserPlaying)
            _levelState.PlayerThrowBall();
    }
}
