using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Hosting;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Streams interleaved stereo PCM to the sound device. Each frame (draw phase, after the drawing) it asks
/// <see cref="source"/> to fill the stream's free buffers: the source writes float samples in -1..1 into the span and
/// returns how many it wrote; the rest is silence. Without a sound device it logs one warning and stays silent.
/// </summary>
public sealed unsafe class RaylibAudioStreamOutput : IDisposable
{
    public const int Channels = 2;
    public const int DrawOrder = 1100;
    private static bool _warnedNoDevice;

    private readonly Log _log;
    private readonly bool _float32;
    private AudioStream _stream;
    private float* _samples;
    private short* _pcm16;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _openedDevice;

    /// <param name="framesPerBuffer">Stereo frames per stream buffer; two buffers are in flight.</param>
    /// <param name="float32">32-bit float samples to the device, else 16-bit integers.</param>
    public RaylibAudioStreamOutput(Log log, int sampleRate = 48000, int framesPerBuffer = 2048, bool float32 = true)
    {
        _log = log;
        this.sampleRate = sampleRate;
        this.framesPerBuffer = framesPerBuffer;
        _float32 = float32;
    }

    public int sampleRate { get; }

    public int framesPerBuffer { get; }

    /// <summary>Fills interleaved stereo samples; returns the number of samples (not frames) written.</summary>
    public Func<Span<float>, int>? source { get; set; }

    /// <summary>True when no sound device could be opened (or before <see cref="Start"/>).</summary>
    public bool isSilent { get; private set; } = true;

    public bool isPlaying { get; private set; }

    public float volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (!isSilent) RL.SetAudioStreamVolume(_stream, _volume);
        }
    }

    public float pitch
    {
        get => _pitch;
        set
        {
            _pitch = Math.Clamp(value, 0.1f, 4f);
            if (!isSilent) RL.SetAudioStreamPitch(_stream, _pitch);
        }
    }

    /// <summary>Opens the device and the stream, once; false (and silent) when there is no sound device.</summary>
    public bool TryOpen()
    {
        if (!isSilent) return true;
        if (_openedDevice) return false;
        if (!RL.IsAudioDeviceReady())
        {
            RL.InitAudioDevice();
            _openedDevice = RL.IsAudioDeviceReady();
        }
        if (!RL.IsAudioDeviceReady()) return false;
        RL.SetAudioStreamBufferSizeDefault(framesPerBuffer);
        _stream = RL.LoadAudioStream((uint)sampleRate, _float32 ? 32u : 16u, Channels);
        _samples = (float*)NativeMemory.AllocZeroed((nuint)(framesPerBuffer * Channels * sizeof(float)));
        if (!_float32) _pcm16 = (short*)NativeMemory.AllocZeroed((nuint)(framesPerBuffer * Channels * sizeof(short)));
        isSilent = false;
        RL.SetAudioStreamVolume(_stream, _volume);
        RL.SetAudioStreamPitch(_stream, _pitch);
        return true;
    }

    /// <summary>Opens the device and starts the stream; pumps it every frame of <paramref name="runtime"/> when given.
    /// Without a device it warns once and stays silent.</summary>
    public void Start(EngineRuntime? runtime = null)
    {
        if (isPlaying) return;
        bool wasSilent = isSilent;
        if (!TryOpen())
        {
            if (!_warnedNoDevice) _log.Warning("No sound device could be opened: the game goes on without sound");
            _warnedNoDevice = true;
            return;
        }
        if (wasSilent) runtime?.loop.Register(FramePhase.Draw, Pump, DrawOrder);
        Pump();
        RL.PlayAudioStream(_stream);
        isPlaying = true;
    }

    public void Stop()
    {
        if (!isPlaying) return;
        RL.StopAudioStream(_stream);
        isPlaying = false;
    }

    /// <summary>Refills the stream's free buffers from the source.</summary>
    public void Pump()
    {
        if (isSilent) return;
        int guard = 0;
        while (RL.IsAudioStreamProcessed(_stream) && guard++ < 4)
        {
            int total = framesPerBuffer * Channels;
            var span = new Span<float>(_samples, total);
            int written = source is { } s ? Math.Clamp(s(span), 0, total) : 0;
            span[written..].Clear();
            if (_float32)
            {
                RL.UpdateAudioStream(_stream, _samples, framesPerBuffer);
            }
            else
            {
                for (int i = 0; i < total; i++) _pcm16[i] = (short)(Math.Clamp(_samples[i], -1f, 1f) * short.MaxValue);
                RL.UpdateAudioStream(_stream, _pcm16, framesPerBuffer);
            }
        }
    }

    public void Dispose()
    {
        if (!isSilent)
        {
            Stop();
            RL.UnloadAudioStream(_stream);
            isSilent = true;
        }
        if (_samples is not null) NativeMemory.Free(_samples);
        if (_pcm16 is not null) NativeMemory.Free(_pcm16);
        _samples = null;
        _pcm16 = null;
        if (_openedDevice) RL.CloseAudioDevice();
        _openedDevice = false;
    }
}
