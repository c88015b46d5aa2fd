namespace Engine.Audio.Synthesis;

/// <summary>
/// White noise from a xorshift generator: the same seed gives the same samples on every machine and thread,
/// so rendered banks are identical from run to run.
/// </summary>
public struct NoiseSource
{
    private uint _state;

    public NoiseSource(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Next sample, uniform in [-1, 1).</summary>
    public float Next()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>A stable 32-bit hash (FNV-1a) of a name, used to seed the noise of a sound.</summary>
    public static uint Hash(string text)
    {
        uint hash = 2166136261u;
        foreach (char c in text)
        {
            hash ^= c;
            hash *= 16777619u;
        }
        return hash;
    }
}
