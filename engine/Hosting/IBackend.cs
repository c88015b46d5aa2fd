namespace Engine.Hosting;

/// <summary>What the runtime needs of a window (or of its absence).</summary>
public interface IBackend : IDisposable
{
    bool isHeadless { get; }

    /// <summary>The user asked to close the window.</summary>
    bool closeRequested { get; }

    /// <summary>Called once when the runtime is created, before any scene loads.</summary>
    void Attach(EngineRuntime runtime);

    /// <summary>Saves the last drawn frame as PNG; false where nothing is drawn.</summary>
    bool SaveScreenshot(string path);
}
