using System.Numerics;
using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>Sends a short camera shake to the listening virtual cameras when asked.</summary>
public sealed class ImpulseSource : Component
{
    /// <summary>Direction and strength of the shake, in world units.</summary>
    public Vector3 defaultVelocity = new(0, -0.25f, 0);

    /// <summary>Oscillations per second.</summary>
    public float frequency = 18f;

    /// <summary>Seconds until the shake has died out.</summary>
    public float duration = 0.3f;

    public int channel = 1;

    /// <summary>Runs on unscaled time, so a slowed or paused game still shakes.</summary>
    public bool ignoreTimeScale;

    public void GenerateImpulse() => GenerateImpulse(defaultVelocity);

    public void GenerateImpulse(float force) => GenerateImpulse(defaultVelocity * force);

    public void GenerateImpulse(Vector3 velocity) =>
        services.TryGet<RenderingModule>()?.rig.AddImpulse(velocity, frequency, duration, channel, ignoreTimeScale);
}
