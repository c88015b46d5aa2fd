using Engine.Scenes;
using Kestrelworks.Common;

namespace Game.Puzzle;

/// <summary>A reacting block starts, completes or starts cancelling one step of its action.</summary>
public sealed class TriggerReactEvent : EnumEvent2<TriggerReactEvent.Type, TriggerReactEvent.SubType>
{
    public enum Type
    {
        StartAction = 0,
        ActionComplete = 1,
        StartCancel = 2,
    }

    public enum SubType
    {
        Translate = 0,
        Rotate = 1,
        SlowTranslate = 2,
        SlowRotate = 3,
    }

    /// <summary>The block's scene node.</summary>
    public readonly Node sender;

    /// <summary>Numbers the trigger action that caused it.</summary>
    public int actionId { get; private set; }

    public Trigger.InputType inputType { get; private set; }

    /// <summary>Re-fired by the replay of a recorded run.</summary>
    public readonly bool isReplay;

    private TriggerReactEvent? _asReplay;

    public TriggerReactEvent(Node sender, Type type, SubType subType, Trigger.InputType inputType, int actionId) : base(type, subType)
    {
        this.sender = sender;
        this.inputType = inputType;
        this.actionId = actionId;
    }

    /// <summary>The same event, flagged as a replay or not.</summary>
    public TriggerReactEvent(TriggerReactEvent other, bool isReplay) : base(Require(other).type, other.subType)
    {
        sender = other.sender;
        inputType = other.inputType;
        actionId = other.actionId;
        this.isReplay = isReplay;
    }

    /// <summary>
    /// This event flagged as a replay: itself when it is one, else its copy, made once with the copy constructor
    /// and kept (refilled with it), so a replay that fires it again on every pass makes nothing.
    /// </summary>
    public TriggerReactEvent AsReplay() => isReplay ? this : _asReplay ??= new TriggerReactEvent(this, isReplay: true);

    /// <summary>
    /// Gives a kept signal, and its replayed copy, the values of a new firing. Only the block's own store of signals
    /// does it, once no record of a run keeps the signal any more (see <see cref="TriggerReactSignals"/>).
    /// </summary>
    internal TriggerReactEvent Refill(Trigger.InputType inputType, int actionId)
    {
        this.inputType = inputType;
        this.actionId = actionId;
        if (_asReplay is not null)
        {
            _asReplay.inputType = inputType;
            _asReplay.actionId = actionId;
        }
        return this;
    }

    private static TriggerReactEvent Require(TriggerReactEvent other) => other ?? throw new ArgumentNullException(nameof(other));
}
