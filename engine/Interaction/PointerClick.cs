using System.Numerics;
using Engine.Input;
using Engine.Physics;
using Engine.Scenes;

namespace Engine.Interaction;

/// <summary>One click as its handlers hear it: the button, the screen point and what the ray hit there.</summary>
public sealed class PointerClick
{
    public PointerClick(MouseButton button, Vector2 screenPosition, RaycastHit hit, Node node) => Set(button, screenPosition, hit, node);

    internal PointerClick()
    {
    }

    public MouseButton button { get; private set; }

    /// <summary>Where the button was released, in screen pixels from the top left.</summary>
    public Vector2 screenPosition { get; private set; }

    public RaycastHit hit { get; private set; }

    /// <summary>The node whose handlers hear the click: the hit body's node or its nearest ancestor with handlers.</summary>
    public Node node { get; private set; } = null!;

    // the router hands one instance to every click, so routing allocates nothing
    internal void Set(MouseButton button, Vector2 screenPosition, RaycastHit hit, Node node)
    {
        this.button = button;
        this.screenPosition = screenPosition;
        this.hit = hit;
        this.node = node;
    }
}
