using Engine.Scenes;

namespace Kestrelworks.Common;

/// <summary>Lazy look-ups of sibling components: the first use finds the component and the field keeps it.</summary>
public static class BehaviourExtension
{
    /// <summary>Fills an empty field with the node's component of kind <typeparamref name="T"/> (it stays empty when there is none).</summary>
    public static T? InitComponentProperty<T>(this Component component, ref T? property) where T : class
    {
        property ??= component.GetComponent<T>();
        return property;
    }

    /// <summary>As <see cref="InitComponentProperty{T}"/>, adding the component to the node when it is missing.</summary>
    public static T InitComponentPropertyCreateIfNotExist<T>(this Component component, ref T? property) where T : Component, new()
    {
        property ??= component.GetOrAddComponent<T>();
        return property;
    }

    /// <summary>As <see cref="InitComponentProperty{T}"/>, searching the node then its descendants depth first.</summary>
    public static T? InitComponentPropertyFromChildren<T>(this Component component, ref T? property, bool includeInactive) where T : class
    {
        property ??= component.node.GetComponentInChildren<T>(includeInactive);
        return property;
    }

    public static T GetOrAddComponent<T>(this Component component) where T : Component, new() =>
        component.GetComponent<T>() ?? component.AddComponent<T>();
}
