/*
 * Instantiates the template into the scene on each Create and returns its T, searching inactive
 * children too, or throws.
 */
using Engine.Scenes;

namespace Engine.Composition;

internal sealed class TemplateFactory<T>(NodeTemplate template, Scene scene) : IFactory<T> where T : class
{
    public T Create()
    {
        var node = scene.manager.Instantiate(template, scene);
        return node.GetComponentInChildren<T>(includeInactive: true)
            ?? throw new InjectionException($"Template {template.path} carries no {typeof(T).Name}");
    }
}
