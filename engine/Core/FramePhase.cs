namespace Engine.Core;

/// <summary>
/// The order of one frame. Physics phases run once per physics step (zero or more per frame);
/// every other phase runs once per frame, in this order.
/// </summary>
public enum FramePhase
{
    /// <summary>The backend polls the window's input (or the injected input is applied).</summary>
    Input = 0,

    /// <summary>Per-physics-step hooks of started components.</summary>
    FixedUpdate = 10,

    /// <summary>Physics-step tweens, then kinematic moves queued by them and by the hooks.</summary>
    PhysicsTweens = 11,

    /// <summary>The world step (skipped in manual simulation mode).</summary>
    PhysicsSimulate = 12,

    /// <summary>Trigger and collision callbacks of that step.</summary>
    PhysicsCallbacks = 13,

    /// <summary>Tasks awaiting the next physics step resume here.</summary>
    PhysicsTasks = 14,

    /// <summary>First-frame hooks of components that have not started yet.</summary>
    Start = 20,

    /// <summary>Per-frame hooks.</summary>
    Update = 30,

    /// <summary>Scene loads and unloads requested earlier, then tasks awaiting the next frame or a delay.</summary>
    FrameTasks = 31,

    /// <summary>Frame tweens.</summary>
    FrameTweens = 32,

    /// <summary>Late hooks.</summary>
    Late = 40,

    /// <summary>The camera rig copies the active virtual camera to the rendering camera.</summary>
    CameraRig = 41,

    /// <summary>UI style resolution, transitions, layout, pointer events.</summary>
    Ui = 50,

    /// <summary>Drawing (window backend only) and audio output.</summary>
    Draw = 60,

    /// <summary>Destroyed nodes and components leave.</summary>
    EndOfFrame = 70,
}
