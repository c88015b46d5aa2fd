using Engine.Scenes;
using Kestrelworks.Scenes;

namespace Kestrelworks.Common;

public static class ComponentExtension
{
    /// <summary>
    /// Every component of kind <typeparamref name="T"/> under the roots of all loaded scenes: scene by scene, root by
    /// root, each subtree depth first; inactive ones only when asked.
    /// </summary>
    public static List<T> GetComponentsInAllActiveScenes<T>(this Component component, bool includeInactive) where T : class =>
        GetComponentsInAllActiveScenes<T>(component.node.scene.manager, includeInactive);

    public static List<T> GetComponentsInAllActiveScenes<T>(SceneManager scenes, bool includeInactive) where T : class
    {
        var roots = new List<Node>();
        SceneService.CollectRootNodes(scenes, roots);
        var results = new List<T>();
        foreach (var root in roots) root.GetComponentsInChildren(results, includeInactive);
        return results;
    }
}
