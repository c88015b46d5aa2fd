namespace Engine.Audio.Synthesis;

/// <summary>
/// A resonant filter on a track. The cutoff may glide from <c>cutoff</c> to <c>cutoffTo</c> over <c>sweepTime</c>
/// seconds from the track's start (whooshes, wind).
/// </summary>
public sealed record FilterDefinition(FilterType type, float cutoff, float resonance, float? cutoffTo, float sweepTime)
{
    public float CutoffAt(float time)
    {
        if (cutoffTo is not float target || sweepTime <= 0f || time >= sweepTime) return cutoffTo ?? cutoff;
        // glide evenly in pitch, not in Hz, as the ear hears it
        return cutoff * MathF.Pow(target / cutoff, time / sweepTime);
    }
}
