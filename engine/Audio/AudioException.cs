namespace Engine.Audio;

/// <summary>A request the audio engine cannot carry out (unknown event, bank not loaded, instance no longer valid).</summary>
public sealed class AudioException(string message) : Exception(message);
