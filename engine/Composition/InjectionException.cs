/*
 * Reports a value that injection could not supply, wrapping any cause.
 */
namespace Engine.Composition;

public sealed class InjectionException(string message, Exception? inner = null) : Exception(message, inner);
