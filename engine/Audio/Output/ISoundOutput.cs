namespace Engine.Audio.Output;

/// <summary>
/// Where the mixed sound goes: a sound device in the window backend, or nowhere (<see cref="SilentSoundOutput"/>).
/// The audio system calls <see cref="Update"/> once per frame on the main thread; the output pulls from the stream
/// as many frames as its device needs.
/// </summary>
public interface ISoundOutput
{
    /// <summary>Rate the stream is mixed at.</summary>
    int sampleRate { get; }

    /// <summary>True when the sound reaches a device the player hears.</summary>
    bool isAudible { get; }

    /// <summary>Pulls what the device needs. <paramref name="deltaSeconds"/> is the unscaled time since the last call.</summary>
    void Update(IAudioStream stream, float deltaSeconds);
}
