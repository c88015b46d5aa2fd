using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Core;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Raylib's own log lines go through the runtime's log instead of straight to the console: its warnings and
/// errors as ours, its information and debug lines dropped (kept as information when asked for).
/// </summary>
internal static unsafe class RaylibTraceLog
{
    // Raylib logs through one plain function for the whole process.
    private static Log? _log;
    private static bool _verbose;

    public static void RouteTo(Log log, bool verbose)
    {
        _log = log;
        _verbose = verbose;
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
        if (_log is not { } log || LevelOf((TraceLogLevel)level, _verbose) is not { } ours) return;
        try
        {
            log.Write(ours, Logging.GetLogMessage((nint)text, (nint)args));
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // a console gone away: nothing may fly back into raylib
        }
    }
}
