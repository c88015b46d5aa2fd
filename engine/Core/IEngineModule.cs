namespace Engine.Core;

/// <summary>A platform facility plugged into the runtime: registers its frame-loop handlers when attached.</summary>
public interface IEngineModule
{
    /// <summary>Called once, when the module is added; the services added before it are there.</summary>
    void Attach(EngineServices services);
}
