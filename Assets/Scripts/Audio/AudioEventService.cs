/*
 * Turns signals from the bus into plays and stops of the AudioEmitter components found below this
 * node. Start fills a dictionary of emitters keyed by event name, subscribes one handler per
 * signal type, then tries the start sound and the parameter preparation, which Update repeats
 * while their pending flags are set. A handler works out an event name, sets the labelled
 * parameter if there is one, and calls ProcessEvent, where names without an emitter and events
 * whose bank has not loaded are dropped. The parameter comes before the play because a setting
 * takes effect at the next start. OnDestroy unsubscribes the same delegates.
 */
using Engine.Audio;
using Engine.Composition;
using Engine.Scenes;
using Game.Booster;
using Game.Level;
using Game.Player;
using Game.Puzzle;
using Game.Recorder;
using Game.Session;
using Game.Ui;
using Kestrelworks.Animation;
using Kestrelworks.Common;
using Kestrelworks.Scenes;

namespace Game.Audio;

/// <summary>
/// Plays every sound effect of the game: each signal becomes the event "SFX/" + its value's name, with its
/// sub-value as the labelled parameter "subType". Only names with an emitter below this node are heard; the
/// audio project decides which those are.
/// </summary>
public sealed class AudioEventService : Component
{
    [Inject(optional = true)] private AudioModule? _audio = null;

    public enum ProcessEventAction
    {
        Play = 0,
        Stop = 1,
    }

    private const string _sfx = "SFX/";
    /// <summary>
    /// Carries no "SFX/" prefix, so it matches an emitter whose path is "event:/Start".
    /// </summary>
    private const string StartEvent = "Start";
    private const string SubTypeParameter = "subType";
    private const string PortalGateFormat = _sfx + "PortalGate{0}";
    private const string WinEvent = _sfx + "Win";
    private const string MedalParameter = "medal";
    private const string ThrowBallStartEvent = _sfx + "PlayerHaveToThrowBallStart";
    private const string ThrowBallStopEvent = _sfx + "PlayerHaveToThrowBallStop";

    /// <summary>
    /// Becomes "SFX/PortalGateStartTeleportation": the portal has an event for each sub-value
    /// instead of one event with a subType label.
    /// </summary>
    private static readonly string PortalStartEvent = string.Format(null, PortalGateFormat, nameof(BoosterReactEvent.SubType.StartTeleportation));
    private static readonly string PortalEndEvent = string.Format(null, PortalGateFormat, nameof(BoosterReactEvent.SubType.EndTeleportation));
    /// <summary>
    /// The same string that EventNames makes for EnergyAnimationStart, so a stop sent under this
    /// name reaches the emitter which that signal started.
    /// </summary>
    private static readonly string EnergyStartEvent = _sfx + nameof(EnergyFxAnimatorEvent.Type.EnergyAnimationStart);

    // The name tables are built when the service is first made (a scene load), not at the first signal of each
    // kind, which may come in the middle of play.
    static AudioEventService()
    {
        // Each enumeration has a table of its own, so a new signal type needs its line here, or
        // its table is built at its first signal.
        EventNames<SceneServiceEvent.Type>.Prepare();
        EventNames<SceneTransitionAnimatorEvent.Type>.Prepare();
        EventNames<LevelState.State>.Prepare();
        EventNames<TriggerReactEvent.Type>.Prepare();
        EventNames<TriggerReactEvent.SubType>.Prepare();
        EventNames<ClickFxEvent.Type>.Prepare();
        EventNames<BoosterReactEvent.Type>.Prepare();
        EventNames<BoosterReactEvent.SubType>.Prepare();
        EventNames<Common.LevelMedal>.Prepare();
        EventNames<EnergyFxAnimatorEvent.Type>.Prepare();
        EventNames<EnergyFxAnimatorEvent.SubType>.Prepare();
        EventNames<ProcessEventAction>.Prepare();
    }

    /// <summary>
    /// Sender of the latest level state signal; while it is null, score changes make no sound.
    /// </summary>
    private LevelState? _currentLevelState;
    /// <summary>
    /// Keyed by AudioEmitter.eventName, compared ordinally, so a difference in case alone is a
    /// different event.
    /// </summary>
    private readonly Dictionary<string, AudioEmitter> _emitters = new(StringComparer.Ordinal);
    [Inject] private GameRecorderService _gameRecorder = null!;
    [Inject] private GameSession _gameSession = null!;
    [Inject(optional = true)] private SignalBus? _signalBus = null;
    private bool _subscribed;
    private bool _startPending;
    private bool _parametersPending;

    /// <summary>
    /// The delegates are kept so that UnsubscribeToEvents hands the bus the same ones that were
    /// subscribed.
    /// </summary>
    private Action<SceneServiceEvent>? _onSceneService;
    private Action<SceneTransitionAnimatorEvent>? _onSceneTransition;
    private Action<LevelStateEvent>? _onLevelState;
    private Action<TriggerReactEvent>? _onTriggerReact;
    private Action<ClickFxEvent>? _onClickFx;
    private Action<BoosterReactEvent>? _onBoosterReact;
    private Action<WinLevelEvent>? _onWinLevel;
    private Action<ClickButtonUiEvent>? _onClickButtonUi;
    private Action<CurrentScoreChangedEvent>? _onCurrentScoreChanged;
    private Action<EnergyFxAnimatorEvent>? _onEnergyFxAnimator;

    protected override void Start()
    {
        // Must come first: the signal handlers and both calls below look emitters up in this
        // table, and a missing name is skipped without a message.
        CollectEmitters();
        SubscribeToEvents();
        PlayStartWhenLoaded();
        PrepareParametersWhenLoaded();
    }

    // With a window the banks load in the background: the start sound waits for its bank.
    protected override void Update()
    {
        if (_startPending) PlayStartWhenLoaded();
        if (_parametersPending) PrepareParametersWhenLoaded();
    }

    // The labelled parameters the signals set are made ready as each emitter's event loads, not at the first play
    // of the event, which comes in the middle of a run.
    private void PrepareParametersWhenLoaded()
    {
        // Cleared on each pass and set again only if some event is still unloaded, so Update stops
        // calling once every emitter has had its turn.
        _parametersPending = false;
        if (_audio is null) return;
        foreach (var emitter in _emitters.Values)
        {
            if (emitter.parametersPrepared) continue;
            if (!emitter.IsEventLoaded())
            {
                _parametersPending = true;
                continue;
            }
            // Marked before the attempt, so an emitter whose lookup throws is not tried again
            // every frame.
            emitter.parametersPrepared = true;
            try
            {
                // If the event lacks the parameter, PrepareParameter remembers that and adds
                // nothing to the emitter's list.
                emitter.PrepareParameter(emitter.eventName == WinEvent ? MedalParameter : SubTypeParameter);
            }
            catch (AudioException)
            {
                // the event cannot be looked up; playing it says why
            }
        }
    }

    protected override void OnDestroy() => UnsubscribeToEvents();

    private void CollectEmitters()
    {
        var emitters = new List<AudioEmitter>();
        // Inactive emitters are taken too. The search runs once, from Start, so an emitter added
        // below this node later is not heard.
        node.GetComponentsInChildren(emitters, includeInactive: true);
        foreach (var emitter in emitters)
        {
            string key = emitter.eventName;
            // The first emitter found keeps the name; adding the second under the same key would
            // throw.
            if (_emitters.TryGetValue(key, out var first))
            {
                log.Error($"Two audio emitters play {emitter.eventPath}: {PathOf(first.node)} and {PathOf(emitter.node)}; the second is ignored");
                continue;
            }
            _emitters.Add(key, emitter);
        }
    }

    private void PlayStartWhenLoaded()
    {
        _startPending = false;
        // Waits only when there is an emitter and an engine. Without an engine IsEventLoaded could
        // stay false for good, so the call goes through once and the waiting ends.
        if (_emitters.TryGetValue(StartEvent, out var emitter) && !emitter.IsEventLoaded() && _audio is not null)
        {
            _startPending = true;
            return;
        }
        ProcessEvent(StartEvent, ProcessEventAction.Play);
    }

    private void SubscribeToEvents()
    {
        // The flag makes a second call harmless; otherwise each signal would reach its handler
        // twice and count two plays.
        if (_signalBus is null || _subscribed) return;
        _onSceneService ??= OnEnumEventReceived;
        _onSceneTransition ??= OnSceneTransitionAnimatorEventReceived;
        _onLevelState ??= OnLevelStateEventReceived;
        _onTriggerReact ??= OnEnumEvent2Received;
        _onClickFx ??= OnEnumEventReceived;
        _onBoosterReact ??= OnBoosterReactEventReceived;
        _onWinLevel ??= OnWinLevelEventReceived;
        _onClickButtonUi ??= OnEventWithNameReceived;
        _onCurrentScoreChanged ??= OnCurrentScoreChangedEventReceived;
        _onEnergyFxAnimator ??= OnEnumEvent2Received;

        _signalBus.Subscribe(_onSceneService);
        _signalBus.Subscribe(_onSceneTransition);
        _signalBus.Subscribe(_onLevelState);
        _signalBus.Subscribe(_onTriggerReact);
        _signalBus.Subscribe(_onClickFx);
        _signalBus.Subscribe(_onBoosterReact);
        _signalBus.Subscribe(_onWinLevel);
        _signalBus.Subscribe(_onClickButtonUi);
        _signalBus.Subscribe(_onCurrentScoreChanged);
        _signalBus.Subscribe(_onEnergyFxAnimator);
        _subscribed = true;
    }

    private void UnsubscribeToEvents()
    {
        // The flag is set only after all the delegates have been assigned, which is what the
        // null-forgiving operators below rely on.
        if (_signalBus is null || !_subscribed) return;
        _signalBus.Unsubscribe(_onSceneService!);
        _signalBus.Unsubscribe(_onSceneTransition!);
        _signalBus.Unsubscribe(_onLevelState!);
        _signalBus.Unsubscribe(_onTriggerReact!);
        _signalBus.Unsubscribe(_onClickFx!);
        _signalBus.Unsubscribe(_onBoosterReact!);
        _signalBus.Unsubscribe(_onWinLevel!);
        _signalBus.Unsubscribe(_onClickButtonUi!);
        _signalBus.Unsubscribe(_onCurrentScoreChanged!);
        _signalBus.Unsubscribe(_onEnergyFxAnimator!);
        _subscribed = false;
    }

    /// <summary>
    /// The value's name chooses the event: LevelState.State.Init, for example, plays "SFX/Init" if
    /// an emitter has that name.
    /// </summary>
    private void OnEnumEventReceived<T>(EnumEvent<T> signal) where T : struct, Enum =>
        ProcessEvent(EventNames<T>.Of(signal.type), ProcessEventAction.Play);

    private void OnSceneTransitionAnimatorEventReceived(SceneTransitionAnimatorEvent signal)
    {
        // Loops are silenced at every transition step except StartHideScene, and before the step's
        // own sound is played, so that this sound is not cut off as well.
        if (signal.type != SceneTransitionAnimatorEvent.Type.StartHideScene) StopLoopEmitters();
        OnEnumEventReceived(signal);
    }

    private void OnLevelStateEventReceived(LevelStateEvent signal)
    {
        _currentLevelState = signal.sender;
        // The stop cue is an event of its own, so it is sent with Play. It goes out on each level
        // signal while the player can interact, whether or not ThrowBallStartEvent was played
        // before.
        if (signal.sender is { playerCanInteractWithBlock: true }) ProcessEvent(ThrowBallStopEvent, ProcessEventAction.Play);
        OnEnumEventReceived(signal);
    }

    private void OnEnumEvent2Received<T, U>(EnumEvent2<T, U> signal) where T : struct, Enum where U : struct, Enum
    {
        string eventName = EventNames<T>.Of(signal.type);
        SetParameterValue(eventName, SubTypeParameter, EventNames<U>.Label(signal.subType));
        // The end of the energy animation takes back one play of its start sound. For a loop
        // started twice the count goes from 2 to 1 and it plays on until the second end.
        if (signal is EnergyFxAnimatorEvent { type: EnergyFxAnimatorEvent.Type.EnergyAnimationEnd }) ProcessEvent(EnergyStartEvent, ProcessEventAction.Stop);
        ProcessEvent(eventName, ProcessEventAction.Play);
    }

    /// <summary>
    /// Only PortalGate is handled here, since its sub-value selects the event itself; the other
    /// booster types take the common path with a subType label.
    /// </summary>
    private void OnBoosterReactEventReceived(BoosterReactEvent signal)
    {
        if (signal.type != BoosterReactEvent.Type.PortalGate)
        {
            OnEnumEvent2Received(signal);
            return;
        }
        var subType = signal.subType;
        // a rewinding replay runs the teleportation backwards: it ends where it started
        if (_gameRecorder.direction < 0)
        {
            subType = subType == BoosterReactEvent.SubType.StartTeleportation
                ? BoosterReactEvent.SubType.EndTeleportation
                : BoosterReactEvent.SubType.StartTeleportation;
        }
        // The start sound is stopped before the end sound plays. In a rewind a recorded
        // StartTeleportation arrives here as EndTeleportation, so it stops PortalStartEvent and
        // plays PortalEndEvent.
        if (subType == BoosterReactEvent.SubType.EndTeleportation) ProcessEvent(PortalStartEvent, ProcessEventAction.Stop);
        ProcessEvent(subType == BoosterReactEvent.SubType.EndTeleportation ? PortalEndEvent : PortalStartEvent, ProcessEventAction.Play);
    }

    private void OnWinLevelEventReceived(WinLevelEvent signal)
    {
        SetParameterValue(WinEvent, MedalParameter, EventNames<Common.LevelMedal>.Label(signal.levelMedal));
        ProcessEvent(WinEvent, ProcessEventAction.Play);
    }

    /// <summary>
    /// The signal's name is appended as it is, so the emitter's path must spell it exactly the
    /// same.
    /// </summary>
    private void OnEventWithNameReceived(IEventWithName signal) => ProcessEvent(_sfx + signal.GetName(), ProcessEventAction.Play);

    private void OnCurrentScoreChangedEventReceived(CurrentScoreChangedEvent signal)
    {
        // Goes on only when the score is zero or below, a level state has been seen and the
        // session counts scores.
        if (signal.score > 0 || _currentLevelState is null || _gameSession.scoreIsDisabled) return;
        // no energy left before the launch: the player has to throw the ball
        if (_currentLevelState.currentState is LevelState.State.Init or LevelState.State.BallEntry
            or LevelState.State.UserPlaying or LevelState.State.BallAboutToEnter)
            ProcessEvent(ThrowBallStartEvent, ProcessEventAction.Play);
    }

    private void StopLoopEmitters()
    {
        // ForceStop ignores the play count and resets it to 0, so the next play starts the loop
        // afresh instead of only raising the count.
        foreach (var emitter in _emitters.Values)
            if (emitter.isLoopSound) emitter.ForceStop();
    }

    private void SetParameterValue(string eventName, string parameterName, string value)
    {
        // A setting dropped here because the bank is not loaded has no sound to spoil:
        // EmitterProcessActionSafe refuses the play by the same test.
        if (!_emitters.TryGetValue(eventName, out var emitter) || !emitter.IsEventLoaded()) return;
        try
        {
            emitter.SetParameter(parameterName, value);
        }
        catch (AudioException)
        {
            // the event cannot be looked up; playing it next says why
        }
    }

    private void ProcessEvent(string eventName, ProcessEventAction action)
    {
        // The subscriptions last until OnDestroy, so signals still arrive while the component is
        // disabled; plays and stops are both ignored then.
        if (!enabled || !_emitters.TryGetValue(eventName, out var emitter)) return;
        EmitterProcessActionSafe(emitter, action);
    }

    private void EmitterProcessActionSafe(AudioEmitter emitter, ProcessEventAction action)
    {
        // before its bank has loaded (in the window, the first moments) an event has nothing to play
        if (!emitter.IsEventLoaded()) return;
        try
        {
            // SafePlay raises the emitter's count and Stop lowers it, so a loop needs one Stop for
            // each Play before it falls silent.
            if (action == ProcessEventAction.Play) emitter.SafePlay();
            else emitter.Stop();
        }
        catch (Exception e)
        {
            // A sound that fails never stops the game: say so and go on with the signal's other listeners.
            log.Warning(string.Format(null, "Failed to {0} sound {1}", EventNames<ProcessEventAction>.Label(action), e.Message));
        }
    }

    /// <summary>
    /// Climbs to the root and joins the names on the way back, giving "Root/Child/Emitter" for the
    /// error message.
    /// </summary>
    private static string PathOf(Node node) => node.parent is null ? node.name : PathOf(node.parent) + "/" + node.name;

    /// <summary>Names of an enumeration's values, and the "SFX/" event names made from them, built once.</summary>
    private static class EventNames<T> where T : struct, Enum
    {
        // filled once and only read afterwards, so runtimes on several threads may share it
        private static readonly Dictionary<T, (string label, string eventName)> Names = Build();

        /// <summary>
        /// Reading the count touches the static field, which makes the runtime run Build if it has
        /// not yet done so.
        /// </summary>
        public static void Prepare() => _ = Names.Count;

        /// <summary>
        /// A value the enumeration does not define is missing from the table and falls back to its
        /// number, such as "SFX/7", built anew on each call.
        /// </summary>
        public static string Of(T value) => Names.TryGetValue(value, out var names) ? names.eventName : _sfx + value;

        public static string Label(T value) => Names.TryGetValue(value, out var names) ? names.label : value.ToString();

        private static Dictionary<T, (string label, string eventName)> Build()
        {
            var names = new Dictionary<T, (string label, string eventName)>();
            // TryAdd, because GetValues repeats a value that has two names, and Add would throw on
            // the repeat.
            foreach (var value in Enum.GetValues<T>()) names.TryAdd(value, (value.ToString(), _sfx + value));
            return names;
        }
    }
}
