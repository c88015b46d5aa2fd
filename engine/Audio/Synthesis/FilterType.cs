/*
 * Selects the coefficient formulas in BiquadFilter.Configure, where LowPass takes the default
 * branch.
 */
namespace Engine.Audio.Synthesis;

public enum FilterType
{
    LowPass,
    HighPass,
    BandPass,
}
