namespace Engine.Audio.Output;

/// <summary>The mixed sound of the game, pulled by an output in blocks of interleaved stereo frames.</summary>
public interface IAudioStream
{
    int sampleRate { get; }

    /// <summary>Mixes the next frames into <paramref name="interleaved"/> (left, right, left, ...), in -1..1.</summary>
    void Read(Span<float> interleaved);

    /// <summary>The same as 16-bit samples.</summary>
    void Read(Span<short> interleaved);

    /// <summary>
    /// Moves on by <paramref name="frames"/> frames as <see cref="Read(Span{float})"/> would, without making the
    /// samples: every sound reaches the same place and ends on the same frame, for an output nobody hears.
    /// </summary>
    void Skip(int frames);
}
