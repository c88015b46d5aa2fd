using Engine.Scenes;

namespace Engine.Composition;

/// <summary>A scene's composition root: binds what the scene's components and services receive.</summary>
public abstract class Installer : Component
{
    public abstract void InstallBindings(Binder binder);

    /// <summary>Called once every binding of the scene is resolved and its components are injected.</summary>
    public virtual void PostResolve()
    {
    }
}
