namespace Engine.Core;

/// <summary>The runtime's log: three levels, plain sentences. Keeps the recent lines so tests can read them.</summary>
public sealed class Log
{
    private const int Keep = 4096;
    private readonly Queue<LogEntry> _recent = new();
    private readonly Time? _time;
    private readonly object _gate = new();

    public Log(Time? time = null, TextWriter? output = null)
    {
        _time = time;
        this.output = output;
    }

    /// <summary>Where lines are written as they come (the console for the executable); null keeps them in memory only.</summary>
    public TextWriter? output { get; set; }

    /// <summary>Lowest level written to <see cref="output"/>.</summary>
    public LogLevel outputLevel { get; set; } = LogLevel.Info;

    public int errorCount { get; private set; }

    public int warningCount { get; private set; }

    public event Action<LogEntry>? written;

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>An error with its stack, for the bug report; a broken content file's one-line message says all there is.</summary>
    public void Exception(Exception exception) =>
        Write(LogLevel.Error, ContentException.In(exception) is { } content ? content.Message : exception.ToString());

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, _time?.frameCount ?? 0);
        lock (_gate)
        {
            if (level == LogLevel.Error) errorCount++;
            else if (level == LogLevel.Warning) warningCount++;
            _recent.Enqueue(entry);
            if (_recent.Count > Keep) _recent.Dequeue();
            if (output is not null && level >= outputLevel)
            {
                output.WriteLine(level switch
                {
                    LogLevel.Warning => "Warning: " + message,
                    LogLevel.Error => "Error: " + message,
                    _ => message,
                });
                output.Flush();
            }
        }
        written?.Invoke(entry);
    }

    public IReadOnlyList<LogEntry> entries
    {
        get
        {
            lock (_gate) return [.. _recent];
        }
    }

    public bool Contains(string text, LogLevel? level = null)
    {
        lock (_gate)
        {
            foreach (var e in _recent)
            {
                if ((level is null || e.level == level) && e.message.Contains(text, StringComparison.Ordinal)) return true;
            }
        }
        return false;
    }
}
