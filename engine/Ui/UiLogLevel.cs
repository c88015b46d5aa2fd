/*
 * Severity that UiLog passes to its sink with each message.
 */
namespace Engine.Ui;

public enum UiLogLevel
{
    Info,
    Warning,
    Error,
}
