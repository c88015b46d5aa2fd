namespace Engine.Core;

/// <summary>A platform facility plugged into the runtime: registers its frame-loop handlers when attached.</summary>
public interface IEngineModule
{
    void Attach(EngineRuntime runtime);
}
