using System.Numerics;

namespace Engine.Audio.Project;

/// <summary>A curve from a parameter's value to a target: straight lines between points sorted by x, flat past the ends.</summary>
public sealed class ModulationDefinition
{
    public required string parameter { get; init; }
    public required ModulationTarget target { get; init; }
    public required IReadOnlyList<Vector2> points { get; init; }

    public float Evaluate(float x)
    {
        var p = points;
        if (p.Count == 0) return Neutral(target);
        if (x <= p[0].X) return p[0].Y;
        for (int i = 1; i < p.Count; i++)
        {
            if (x <= p[i].X)
            {
                float span = p[i].X - p[i - 1].X;
                float t = span > 0f ? (x - p[i - 1].X) / span : 1f;
                return p[i - 1].Y + (p[i].Y - p[i - 1].Y) * t;
            }
        }
        return p[^1].Y;
    }

    public static float Neutral(ModulationTarget target) => target switch
    {
        ModulationTarget.Pitch => 0f,
        ModulationTarget.Cutoff => float.PositiveInfinity,
        _ => 1f,
    };
}
