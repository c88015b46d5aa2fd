using Engine.Scenes;
using Engine.Ui;

namespace Kestrelworks.Common;

/// <summary>A UI node's placement seen as its anchored layout frame.</summary>
public static class SceneNodeExtension
{
    /// <summary>The anchored layout frame of the component's node; a node without one is a fault of the caller.</summary>
    public static LayoutFrame GetLayoutFrame(this Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        return component.node.GetLayoutFrame();
    }

    /// <summary>The anchored layout frame of the node; a node without one is a fault of the caller.</summary>
    public static LayoutFrame GetLayoutFrame(this Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        return node.GetComponent<LayoutFrame>()
            ?? throw new InvalidOperationException("The node " + node.name + " has no anchored layout frame (LayoutFrame)");
    }
}
