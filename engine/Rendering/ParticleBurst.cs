namespace Engine.Rendering;

/// <summary>A number of particles emitted at once, <c>time</c> seconds into each cycle.</summary>
public struct ParticleBurst
{
    public float time;

    public int count;
}
