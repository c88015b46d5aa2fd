namespace Engine.Audio.Synthesis;

/// <summary>
/// The buffers a render works in, kept from one render to the next by a thread that renders a series of sounds,
/// so that the series does not ask for new memory (and leave it to the collector) for every sound. One thread at a time.
/// </summary>
public sealed class RenderScratch
{
    private float[] _mix = [];
    private float[] _track = [];

    /// <summary>The whole sound, interleaved; cleared. The array may be longer than asked.</summary>
    internal float[] Mix(int length) => Take(ref _mix, length);

    /// <summary>One track, mono; cleared.</summary>
    internal Span<float> Track(int length) => Take(ref _track, length).AsSpan(0, length);

    private static float[] Take(ref float[] buffer, int length)
    {
        if (buffer.Length < length) buffer = new float[length];
        else Array.Clear(buffer, 0, length);
        return buffer;
    }
}
