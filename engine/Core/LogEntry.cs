/*
 * Carries one log line with the frame count it was written at, 0 when the log has no Time.
 */
namespace Engine.Core;

public readonly record struct LogEntry(LogLevel level, string message, int frame);
