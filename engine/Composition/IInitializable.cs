namespace Engine.Composition;

/// <summary>A start hook: called once the bindings of the scope are resolved.</summary>
public interface IInitializable
{
    void Initialize();
}
