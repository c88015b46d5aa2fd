using Engine.Audio;

namespace Game.Audio;

/// <summary>
/// Id of a parameter of the audio project, as the level data stores it with a component: the two 32-bit halves
/// of the engine's <see cref="ParameterId"/>.
/// </summary>
public readonly record struct AudioParameterId(uint data1, uint data2)
{
    /// <summary>Either half is non-zero; the zero id names no parameter.</summary>
    public bool IsValid() => data1 != 0 || data2 != 0;

    public static implicit operator bool(AudioParameterId id) => id.IsValid();

    public static implicit operator ParameterId(AudioParameterId id) => new(id.data1, id.data2);

    public static implicit operator AudioParameterId(ParameterId id) => new(id.data1, id.data2);

    public ParameterId ToParameterId() => this;

    public static AudioParameterId FromParameterId(ParameterId id) => id;

    public override string ToString() => $"{{data1: {data1}, data2: {data2}}}";
}
