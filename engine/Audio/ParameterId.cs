namespace Engine.Audio;

/// <summary>Identity of a parameter of the audio project: two 32-bit halves, as stored in the level data.</summary>
public readonly record struct ParameterId(uint data1, uint data2)
{
    /// <summary>True when either half is non-zero; the zero id names no parameter.</summary>
    public bool isValid => data1 != 0 || data2 != 0;

    public override string ToString() => $"{{data1: {data1}, data2: {data2}}}";
}
