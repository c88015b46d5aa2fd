namespace Engine.Audio;

public enum AudioPlaybackState
{
    Stopped,
    Playing,
    /// <summary>Fading out after a stop; still heard, still counts as playing.</summary>
    Stopping,
}
