using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>Put beside a virtual camera: it then shakes with the impulses of the sources on its channels.</summary>
public sealed class ImpulseListener : Component
{
    /// <summary>Multiplies every impulse received.</summary>
    public float gain = 1f;

    /// <summary>Bit mask of the channels heard.</summary>
    public int channelMask = 1;
}
