using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Core;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Raylib's own log lines go through the runtime's log instead of straight to the console: its warnings and
/// errors as ours, its information and debug lines dropped (kept as information when asked for). The window begins
/// to open before the runtime and its log exist: the lines of that time are kept and given to the log once it is
/// there. Raylib writes from the opening thread and the frame loop's.
/// </summary>
internal static unsafe class RaylibTraceLog
{
    // Raylib logs through one plain function for the whole process.
    private static readonly object Gate = new();
    private static readonly List<(LogLevel level, string message)> Early = [];
    private static Log? _log;
    private static bool _verbose;

    /// <summary>Raylib's lines from now on are kept until <see cref="RouteTo"/> names the log.</summary>
    public static void Hold(bool verbose)
    {
        lock (Gate)
        {
            _log = null;
            _verbose = verbose;
            Early.Clear();
        }
        RL.SetTraceLogCallback(&Write);
    }

    public static void RouteTo(Log log, bool verbose)
    {
        lock (Gate)
        {
            _log = log;
            _verbose = verbose;
            foreach (var (level, message) in Early) log.Write(level, message);
            Early.Clear();
        }
        RL.SetTraceLogCallback(&Write);
    }

    /// <summary>The log a line of the given raylib level goes to, or null when it is dropped.</summary>
    public static LogLevel? LevelOf(TraceLogLevel level, bool verbose) => level switch
    {
        TraceLogLevel.Warning => LogLevel.Warning,
        TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
        TraceLogLevel.Info when verbose => LogLevel.Info,
        _ => null,
    };

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(int level, sbyte* text, sbyte* args)
    {
        try
        {
            lock (Gate)
            {
                if (LevelOf((TraceLogLevel)level, _verbose) is not { } ours) return;
                string message = Logging.GetLogMessage((nint)text, (nint)args);
                if (_log is { } log) log.Write(ours, message);
                else Early.Add((ours, message));
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // a console gone away: nothing may fly back into raylib
        }
    }
}
