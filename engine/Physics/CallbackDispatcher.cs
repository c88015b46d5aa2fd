/*
 * Turns queued physics events into enter and exit calls on components. Dispatch walks the list by
 * index and sends each event twice, once to each side with the other collider as its subject.
 * SendTrigger and SendCollision reach the collider's own node first, then its owner's node if that
 * is another one. The list is cleared once the loop has reached its end.
 */
using Engine.Core;
using Engine.Scenes;

namespace Engine.Physics;

/// <summary>
/// Delivers a step's starts and ends to the enabled components of both sides: those on each collider's own node and,
/// when the collider belongs to a rigid body on another node, those on the body's node too.
/// </summary>
internal sealed class CallbackDispatcher(Log log)
{
    /// <summary>
    /// Refilled before each side is told, so its contents hold only during the handler call; a
    /// handler that keeps the reference will see later contacts.
    /// </summary>
    private readonly Collision _collision = new();
    private bool _dispatching;

    public void Dispatch(List<PhysicsEvent> events)
    {
        // A handler that steps the world by hand adds to the list; this loop delivers those too, in order.
        if (_dispatching || events.Count == 0) return;
        _dispatching = true;
        try
        {
            // Count is read again on each pass, so events added by a handler are reached; a
            // foreach would throw on the change.
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                if (e.trigger)
                {
                    SendTrigger(e.a, e.b, e.enter);
                    SendTrigger(e.b, e.a, e.enter);
                }
                else
                {
                    _collision.Set(e.a, e.b, new ContactPoint(e.point, e.normal), e.relativeVelocity);
                    SendCollision(e.a, e.enter);
                    // The second side sees the contact mirrored: normal (0, 1, 0) becomes (0, -1,
                    // 0) and the velocity flips too, while the point stays.
                    _collision.Set(e.b, e.a, new ContactPoint(e.point, -e.normal), -e.relativeVelocity);
                    SendCollision(e.b, e.enter);
                }
            }
            events.Clear();
        }
        finally
        {
            // Reset even when an exception escapes, or every later Dispatch would return at once.
            _dispatching = false;
        }
    }

    private void SendTrigger(Collider receiver, Collider other, bool enter)
    {
        SendTrigger(receiver.node, other, enter);
        // A static collider has no owner; a body on the collider's own node is skipped below, as
        // its components were already called.
        var bodyNode = receiver.owner?.node;
        if (bodyNode is not null && bodyNode != receiver.node) SendTrigger(bodyNode, other, enter);
    }

    private void SendTrigger(Node node, Collider other, bool enter)
    {
        var components = node.components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // Tested just before the call, because an earlier handler may have disabled this
            // component.
            if (!c.isActiveAndEnabled) continue;
            try
            {
                if (enter)
                {
                    if (c is ITriggerEnterHandler h) h.OnTriggerEnter(other);
                }
                else if (c is ITriggerExitHandler h)
                {
                    h.OnTriggerExit(other);
                }
            }
            catch (Exception ex)
            {
                ContentException.ThrowIfIn(ex);
                // Whatever the check above lets pass is logged, and the remaining components still
                // get their call.
                log.Exception(ex);
            }
        }
    }

    private void SendCollision(Collider receiver, bool enter)
    {
        SendCollision(receiver.node, enter);
        var bodyNode = receiver.owner?.node;
        if (bodyNode is not null && bodyNode != receiver.node) SendCollision(bodyNode, enter);
    }

    private void SendCollision(Node node, bool enter)
    {
        var components = node.components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.isActiveAndEnabled) continue;
            try
            {
                if (enter)
                {
                    if (c is ICollisionEnterHandler h) h.OnCollisionEnter(_collision);
                }
                else if (c is ICollisionExitHandler h)
                {
                    h.OnCollisionExit(_collision);
                }
            }
            catch (Exception ex)
            {
                ContentException.ThrowIfIn(ex);
                log.Exception(ex);
            }
        }
    }
}
