namespace Engine.Audio.Output;

/// <summary>A backend with a sound device implements this; the audio module asks it for its output.</summary>
public interface ISoundOutputFactory
{
    /// <summary>An output on the sound device, or null when the machine has none.</summary>
    ISoundOutput? CreateSoundOutput(int sampleRate);
}
