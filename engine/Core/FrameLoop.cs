/*
 * Sorts handlers by phase and order in lists, and flattens those lists into two sets of arrays,
 * one for the physics phases and one for the rest. Register only edits the lists and marks them
 * dirty; the next run call rebuilds the arrays before it walks them. A handler registered from
 * inside a running handler therefore joins at the next run call, not in the walk under way.
 */
namespace Engine.Core;

/// <summary>
/// Ordered handlers per phase. Modules register once; running a frame walks fixed arrays and allocates nothing.
/// </summary>
public sealed class FrameLoop
{
    private readonly SortedDictionary<FramePhase, List<(int order, Action handler)>> _handlers = new();
    private (FramePhase phase, Action[] handlers)[] _frame = [];
    private (FramePhase phase, Action[] handlers)[] _physics = [];
    private bool _dirty = true;

    /// <summary>Adds a handler to a phase. Within a phase, lower <paramref name="order"/> runs first, then registration order.</summary>
    public void Register(FramePhase phase, Action handler, int order = 0)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!_handlers.TryGetValue(phase, out var list)) _handlers[phase] = list = [];
        // The search goes back from the end past strictly higher orders, so equal orders keep
        // registration order: into a list with orders -100 and 0, a new -50 lands at index 1 and
        // another 0 at index 2.
        int index = list.Count;
        while (index > 0 && list[index - 1].order > order) index--;
        list.Insert(index, (order, handler));
        _dirty = true;
    }

    /// <summary>
    /// Depends on the enum's numbers: any value from 10 to 19 counts as physics, so the number
    /// given to a new phase decides which array it lands in.
    /// </summary>
    public static bool IsPhysicsPhase(FramePhase phase) => phase is >= FramePhase.FixedUpdate and < FramePhase.Start;

    internal void RunFramePhases(FramePhase from, FramePhase to)
    {
        Rebuild();
        foreach (var (phase, handlers) in _frame)
        {
            // Both bounds are inclusive.
            if (phase < from || phase > to) continue;
            foreach (var handler in handlers) handler();
        }
    }

    internal void RunPhysicsStep()
    {
        Rebuild();
        foreach (var (_, handlers) in _physics)
        {
            foreach (var handler in handlers) handler();
        }
    }

    private void Rebuild()
    {
        if (!_dirty) return;
        var frame = new List<(FramePhase, Action[])>();
        var physics = new List<(FramePhase, Action[])>();
        // The sorted dictionary yields phases in ascending order, so the arrays come out in frame
        // order without a sort.
        foreach (var (phase, list) in _handlers)
        {
            var actions = new Action[list.Count];
            for (int i = 0; i < list.Count; i++) actions[i] = list[i].handler;
            (IsPhysicsPhase(phase) ? physics : frame).Add((phase, actions));
        }
        _frame = [.. frame];
        _physics = [.. physics];
        _dirty = false;
    }
}
