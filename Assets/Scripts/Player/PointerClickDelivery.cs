using Engine.Input;
using Engine.Physics;
using Engine.Scenes;

namespace Game.Player;

/// <summary>
/// Hands a released button to the course object under the pointer: the <see cref="IPointerClickHandler"/>s of the
/// first node, from the hit collider's node upwards, that has any.
/// </summary>
public static class PointerClickDelivery
{
    private static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    // Reused, one per thread: tests run several engines side by side.
    [ThreadStatic] private static List<IPointerClickHandler>? _handlers;

    /// <summary>Delivers every button released this frame; returns how many handlers heard one.</summary>
    public static int DeliverReleases(InputState input, Engine.Rendering.Camera camera, PhysicsModule physics)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(physics);
        int delivered = 0;
        foreach (var button in Buttons)
        {
            if (!input.GetMouseButtonUp(button)) continue;
            var ray = camera.ScreenPointToRay(input.pointerPosition);
            float length = MathF.Max(0f, camera.farClipPlane - camera.nearClipPlane);
            if (!physics.Raycast(ray.origin, ray.direction, out var hit, length)) continue;
            delivered += Deliver(hit.collider.node, button);
        }
        return delivered;
    }

    /// <summary>Delivers one click to the handlers of the node or of its nearest ancestor that has some.</summary>
    public static int Deliver(Node target, MouseButton button)
    {
        ArgumentNullException.ThrowIfNull(target);
        var handlers = _handlers ??= [];
        for (Node? n = target; n is not null; n = n.parent)
        {
            handlers.Clear();
            n.GetComponents(handlers);
            if (handlers.Count == 0) continue;
            // Copied: a handler may tap again, or destroy or disable things; it only hears the click while it is live.
            var heard = handlers.ToArray();
            handlers.Clear();
            int count = 0;
            foreach (var handler in heard)
            {
                if (handler is Component { isActiveAndEnabled: false }) continue;
                handler.OnPointerClick(button);
                count++;
            }
            return count;
        }
        return 0;
    }
}
