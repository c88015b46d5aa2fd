namespace Engine.Ui;

/// <summary>Where the UI module reports bad documents and sheets; the engine points <see cref="sink"/> at its log.</summary>
public sealed class UiLog
{
    public UiLog(Action<UiLogLevel, string>? sink = null) => this.sink = sink;

    public Action<UiLogLevel, string>? sink;

    /// <summary>The log used when no other is given; it writes to the standard error stream until the engine connects it.</summary>
    public static UiLog shared { get; } = new((level, message) => Console.Error.WriteLine("[" + level + "] " + message));

    public void Info(string message) => sink?.Invoke(UiLogLevel.Info, message);
    public void Warning(string message) => sink?.Invoke(UiLogLevel.Warning, message);
    public void Error(string message) => sink?.Invoke(UiLogLevel.Error, message);
}
