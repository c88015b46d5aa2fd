using Engine.Audio.Output;

namespace Engine.Raylib;

/// <summary>The audio engine's output on the sound device: each update refills the device's stream from the mix.</summary>
internal sealed class RaylibSoundOutput : ISoundOutput, IDisposable
{
    private readonly RaylibAudioStreamOutput _device;
    private IAudioStream? _mix;

    public RaylibSoundOutput(RaylibAudioStreamOutput device)
    {
        _device = device;
        _device.source = Fill;
    }

    public int sampleRate => _device.sampleRate;

    public bool isAudible => !_device.isSilent;

    public void Update(IAudioStream stream, float deltaSeconds)
    {
        _mix = stream;
        _device.Pump();
    }

    private int Fill(Span<float> interleaved)
    {
        if (_mix is null) return 0;
        _mix.Read(interleaved);
        return interleaved.Length;
    }

    public void Dispose() => _device.Dispose();
}
