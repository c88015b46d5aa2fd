using Engine.Scenes;

namespace Game.Puzzle;

/// <summary>
/// The signals one reacting block fires in a run, kept from run to run. The recorder keeps each signal of a run by
/// reference, and its replays fire their copies, until the next launch starts a new recording: so no signal a record
/// may keep is refilled before the next launch, and then every one is. A signal no record can keep (fired while
/// nothing records, as in the player's turn) is the next free one, refilled again by the firing after it. Made
/// with the block for a few steps of each kind; a run with more grows the store once, and the runs after it make
/// nothing.
/// </summary>
internal sealed class TriggerReactSignals
{
    private static readonly int KindCount = Enum.GetValues<TriggerReactEvent.Type>().Length;

    private readonly Node _sender;
    private readonly TriggerReactEvent.SubType _subType;
    private readonly List<TriggerReactEvent>[] _kept = new List<TriggerReactEvent>[KindCount];
    private readonly int[] _used = new int[KindCount];

    public TriggerReactSignals(Node sender, TriggerReactEvent.SubType subType, int stepsReserved)
    {
        _sender = sender;
        _subType = subType;
        for (int kind = 0; kind < KindCount; kind++)
        {
            // a cancelled step is rarer than a step
            int reserved = kind == (int)TriggerReactEvent.Type.StartCancel ? Math.Max(1, stepsReserved / 2) : stepsReserved;
            var list = _kept[kind] = new List<TriggerReactEvent>(reserved);
            for (int i = 0; i < reserved; i++) list.Add(Make((TriggerReactEvent.Type)kind, Trigger.InputType.User, 0));
        }
    }

    /// <summary>
    /// The next signal of the given kind, with the given values: kept for the rest of the run when
    /// <paramref name="recorded"/> (a record may keep it), else free again at the next firing.
    /// </summary>
    public TriggerReactEvent Next(TriggerReactEvent.Type type, TriggerReactEvent.SubType subType, Trigger.InputType inputType, int actionId, bool recorded)
    {
        int kind = (int)type;
        // a sub-type changed since the block started, or a type outside the enumeration: a signal of its own
        if ((uint)kind >= KindCount || subType != _subType) return new TriggerReactEvent(_sender, type, subType, inputType, actionId);
        var list = _kept[kind];
        int used = _used[kind];
        if (recorded) _used[kind]++;
        if (used < list.Count) return list[used].Refill(inputType, actionId);
        var signal = Make(type, inputType, actionId);
        list.Add(signal);
        return signal;
    }

    /// <summary>A launch: the last run's records are gone, its signals serve again.</summary>
    public void NewRun() => Array.Clear(_used);

    private TriggerReactEvent Make(TriggerReactEvent.Type type, Trigger.InputType inputType, int actionId)
    {
        var signal = new TriggerReactEvent(_sender, type, _subType, inputType, actionId);
        signal.AsReplay();
        return signal;
    }
}
