namespace Engine.Hosting;

/// <summary>The backend could not open its window: the executable says so in one line and exits, no stack.</summary>
public sealed class NoWindowException(string message) : InvalidOperationException(message);
