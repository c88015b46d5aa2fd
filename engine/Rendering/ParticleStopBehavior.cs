namespace Engine.Rendering;

public enum ParticleStopBehavior
{
    /// <summary>No new particles; the living ones finish their lives.</summary>
    StopEmitting,

    StopEmittingAndClear,
}
