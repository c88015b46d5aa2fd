namespace Engine.Audio.Synthesis;

/// <summary>
/// Attack, decay, sustain, release envelope (times in seconds, sustain a level in 0..1). Decay and release
/// follow a quadratic curve, which sounds closer to a natural fade than a straight line and still lands
/// exactly on its target.
/// </summary>
public sealed record EnvelopeDefinition(float attack, float decay, float sustain, float release)
{
    public static readonly EnvelopeDefinition Default = new(0.005f, 0.1f, 0.7f, 0.1f);

    /// <summary>Level at <paramref name="time"/> seconds after the note starts, the note being held for <paramref name="gate"/> seconds.</summary>
    public float Evaluate(float time, float gate)
    {
        if (time < 0f) return 0f;
        if (time < gate) return Held(time);
        float held = Held(gate);
        float t = time - gate;
        if (t >= release) return 0f;
        float x = 1f - t / release;
        return held * x * x;
    }

    /// <summary>How long a note held for <paramref name="gate"/> seconds sounds, release included.</summary>
    public float Length(float gate) => gate + release;

    private float Held(float time)
    {
        if (time < attack) return time / attack;
        time -= attack;
        if (time < decay)
        {
            float x = 1f - time / decay;
            return sustain + (1f - sustain) * x * x;
        }
        return sustain;
    }
}
