namespace Engine.Audio.Output;

/// <summary>
/// Output for headless runs and machines without a sound device. It moves the sound on at the pace of the frames it
/// is given, so sounds end and loops run as they would be heard. While <see cref="keepsRecords"/> is set it keeps
/// a record of every event started, stopped and ended with its parameters, for tests to assert on what a player
/// would hear. It makes the samples themselves (and so <see cref="lastPeak"/>) only while <see cref="mixes"/> is
/// set: nobody hears them, and mixing them would cost a headless frame as much again as the rest of it.
/// </summary>
public sealed class SilentSoundOutput : ISoundOutput, IAudioEventObserver
{
    private const int BlockFrames = 512;
    private readonly float[] _block = new float[BlockFrames * 2];
    private readonly List<SoundEventRecord> _records = [];
    private readonly int _maxRecords;
    private double _pendingFrames;
    private long _framesMixed;

    public SilentSoundOutput(int sampleRate = 48000, int maxRecords = 10_000, bool mixes = true, bool keepsRecords = true)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        this.sampleRate = sampleRate;
        _maxRecords = Math.Max(1, maxRecords);
        this.mixes = mixes;
        this.keepsRecords = keepsRecords;
    }

    /// <summary>Notes each event started, stopped and ended in <see cref="records"/>.</summary>
    public bool keepsRecords { get; set; }

    /// <summary>Makes the samples of each update, for <see cref="lastPeak"/>; otherwise the sound only moves on.</summary>
    public bool mixes { get; set; }

    public int sampleRate { get; }
    public bool isAudible => false;

    /// <summary>Oldest first; the oldest are dropped past the record limit.</summary>
    public IReadOnlyList<SoundEventRecord> records => _records;

    /// <summary>Seconds of sound mixed so far.</summary>
    public double time => (double)_framesMixed / sampleRate;

    /// <summary>Loudest sample of the frames mixed during the last update (0 when silent, or when it does not mix).</summary>
    public float lastPeak { get; private set; }

    public void ClearRecords() => _records.Clear();

    public int CountStarted(string eventPath)
    {
        int count = 0;
        foreach (var record in _records)
            if (record.kind == SoundEventRecordKind.Started && record.eventPath == eventPath) count++;
        return count;
    }

    /// <summary>The last record of <paramref name="kind"/> for the event, or null.</summary>
    public SoundEventRecord? Last(string eventPath, SoundEventRecordKind kind = SoundEventRecordKind.Started)
    {
        for (int i = _records.Count - 1; i >= 0; i--)
            if (_records[i].kind == kind && _records[i].eventPath == eventPath) return _records[i];
        return null;
    }

    public void Update(IAudioStream stream, float deltaSeconds)
    {
        if (deltaSeconds > 0f) _pendingFrames += deltaSeconds * (double)sampleRate;
        float peak = 0f;
        while (_pendingFrames >= 1.0)
        {
            int frames = (int)Math.Min(BlockFrames, _pendingFrames);
            if (mixes)
            {
                var block = _block.AsSpan(0, frames * 2);
                stream.Read(block);
                foreach (float s in block) peak = MathF.Max(peak, MathF.Abs(s));
            }
            else
            {
                stream.Skip(frames);
            }
            _pendingFrames -= frames;
            _framesMixed += frames;
        }
        lastPeak = peak;
    }

    public void OnEventStarted(EventInstance instance) => Add(SoundEventRecordKind.Started, instance, AudioStopMode.AllowFadeOut);

    public void OnEventStopped(EventInstance instance, AudioStopMode mode) => Add(SoundEventRecordKind.Stopped, instance, mode);

    public void OnEventEnded(EventInstance instance) => Add(SoundEventRecordKind.Ended, instance, AudioStopMode.AllowFadeOut);

    private void Add(SoundEventRecordKind kind, EventInstance instance, AudioStopMode mode)
    {
        if (!keepsRecords) return;
        if (_records.Count >= _maxRecords) _records.RemoveAt(0);
        var description = instance.description;
        // Most effects have no parameter: their records share the empty list.
        var parameters = description.parameterCount == 0 ? [] : new AudioParameterValue[description.parameterCount];
        for (int i = 0; i < parameters.Length; i++)
        {
            var parameter = description.GetParameterDescriptionByIndex(i);
            instance.TryGetParameterById(parameter.id, out float value);
            string? label = null;
            if (parameter.isLabeled && parameter.TryGetLabel((int)MathF.Round(value), out var text)) label = text;
            parameters[i] = new AudioParameterValue(parameter.name, value, label);
        }
        _records.Add(new SoundEventRecord(kind, description.path, time, parameters, mode));
    }
}
