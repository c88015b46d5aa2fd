namespace Engine.Hosting;

/// <summary>No window, no sound device: input comes only from injection.</summary>
public sealed class HeadlessBackend : IBackend
{
    public bool isHeadless => true;

    public bool closeRequested => false;

    public void Attach(EngineRuntime runtime)
    {
    }

    public bool SaveScreenshot(string path) => false;

    public void Dispose()
    {
    }
}
