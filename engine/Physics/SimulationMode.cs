namespace Engine.Physics;

/// <summary>Automatic: the world advances every physics step. Manual: it is advanced only when asked; bodies freeze in place.</summary>
public enum SimulationMode
{
    Automatic = 0,
    Manual = 1,
}
