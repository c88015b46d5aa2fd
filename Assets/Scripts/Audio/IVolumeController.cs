namespace Game.Audio;

/// <summary>A volume the player sets, from 0 to 1.</summary>
public interface IVolumeController
{
    void SetVolume(float volume);

    float GetVolume();
}
