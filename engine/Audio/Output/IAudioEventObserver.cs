namespace Engine.Audio.Output;

/// <summary>Told when event instances start, are asked to stop, and fall silent. Called on the main thread.</summary>
public interface IAudioEventObserver
{
    void OnEventStarted(EventInstance instance);

    void OnEventStopped(EventInstance instance, AudioStopMode mode);

    /// <summary>The instance is silent now: its sound ended, its fade-out finished, or it was stopped at once.</summary>
    void OnEventEnded(EventInstance instance);
}
