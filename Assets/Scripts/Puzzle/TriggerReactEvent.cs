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
    public readonly int actionId;

    public readonly Trigger.InputType inputType;

    /// <summary>Re-fired by the replay of a recorded run.</summary>
    public readonly bool isReplay;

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

    private static TriggerReactEvent Require(TriggerReactEvent other) => other ?? throw new ArgumentNullException(nameof(other));
}
