namespace Engine.Ui;

/// <summary>Sends an event along the path from the root to its target and back, synchronously.</summary>
internal static class EventDispatcher
{
    // one path per nesting level, since a callback may send another event while the first is on its way
    [ThreadStatic] private static List<List<VisualElement>>? _paths;
    [ThreadStatic] private static int _depth;

    public static void Dispatch(EventBase evt, VisualElement target)
    {
        evt.target = target;
        evt.PrepareForDispatch();
        var paths = _paths ??= new List<List<VisualElement>>();
        if (paths.Count <= _depth) paths.Add(new List<VisualElement>(32));
        var path = paths[_depth++];
        try
        {
            path.Clear();
            // an event only the target sees (style resolution, enter, leave) needs no path
            if (evt.tricklesDown || evt.bubbles)
                for (var e = target.parent; e != null; e = e.parent) path.Add(e);
            if (evt.tricklesDown)
            {
                for (int i = path.Count - 1; i >= 0 && !evt.isPropagationStopped; i--)
                    InvokeOn(path[i], evt, PropagationPhase.TrickleDown);
            }
            if (!evt.isPropagationStopped) InvokeOn(target, evt, PropagationPhase.AtTarget);
            if (evt.bubbles)
            {
                for (int i = 0; i < path.Count && !evt.isPropagationStopped; i++)
                    InvokeOn(path[i], evt, PropagationPhase.BubbleUp);
            }
            // hover follows enter and leave, whoever sent them
            if (evt is PointerEnterEvent) target.SetPseudoState(PseudoStates.Hover, true);
            else if (evt is PointerLeaveEvent) target.SetPseudoState(PseudoStates.Hover, false);
        }
        finally
        {
            path.Clear();
            _depth--;
            evt.currentTarget = null;
            evt.propagationPhase = PropagationPhase.None;
        }
    }

    private static void InvokeOn(VisualElement element, EventBase evt, PropagationPhase phase)
    {
        var callbacks = element.callbacks;
        if (callbacks == null || callbacks.count == 0) return;
        evt.currentTarget = element;
        evt.propagationPhase = phase;
        callbacks.Invoke(evt, phase);
    }
}
