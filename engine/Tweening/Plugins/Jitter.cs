namespace Engine.Tweening.Plugins;

/// <summary>Deterministic pseudo-random numbers for shakes: a hash of seed, point and component, so a replay shakes the same way.</summary>
internal static class Jitter
{
    /// <summary>A value in [-1, 1].</summary>
    public static float Signed(uint seed, int index, int component)
    {
        uint h = seed * 0x9E3779B1u ^ (uint)index * 0x85EBCA77u ^ (uint)component * 0xC2B2AE3Du;
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        h *= 0x846CA68Bu;
        h ^= h >> 16;
        return (h >> 8) * (2f / 16777215f) - 1f;
    }
}
