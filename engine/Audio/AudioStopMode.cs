namespace Engine.Audio;

public enum AudioStopMode
{
    /// <summary>Fade out over the event's fade-out time.</summary>
    AllowFadeOut,
    /// <summary>Silence at once.</summary>
    Immediate,
}
