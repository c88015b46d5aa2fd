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

    // Reused: taps are rare, but the lookup should not allocate.
    private static readonly List<IPointerClickHandler> Handlers = [];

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
        for (Node? n = target; n is not null; n = n.parent)
        {
            Handlers.Clear();
            n.GetComponents(Handlers);
            if (Handlers.Count == 0) continue;
            int count = 0;
            // A handler may destroy or disable things; it only hears the click while it is live.
            foreach (var handler in Handlers.ToArray())
            {
                if (handler is Component { isActiveAndEnabled: false }) continue;
                handler.OnPointerClick(button);
                count++;
            }
            Handlers.Clear();
            return count;
        }
        return 0;
    }
}
