namespace Engine.Audio.Project;

/// <summary>
/// The master bus's limiter: the mix never goes past <c>ceilingDb</c> (dBFS). It looks <c>lookahead</c> seconds ahead
/// (the delay it adds) to bring the gain down smoothly before a peak, and lets it back up over about <c>release</c> seconds.
/// </summary>
public sealed record LimiterDefinition(float ceilingDb, float lookahead, float release)
{
    public float ceiling => MathF.Pow(10f, ceilingDb / 20f);
}
