namespace Engine.Core;

/// <summary>The clocks a frame sees. Written by the frame loop only.</summary>
public sealed class Time
{
    public const float DefaultFixedDeltaTime = 1f / 60f;

    /// <summary>Scaled duration of the current frame, or the fixed step while a physics step runs.</summary>
    public float deltaTime { get; internal set; }

    public float unscaledDeltaTime { get; internal set; }

    public float fixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Scaled time since start; inside a physics step, the time of that step.</summary>
    public float time { get; internal set; }

    public float unscaledTime { get; internal set; }

    public float fixedTime { get; internal set; }

    /// <summary>Clock time since the runtime started (virtual or real), unaffected by time scale.</summary>
    public double realtimeSinceStartup { get; internal set; }

    public int frameCount { get; internal set; }

    public bool inFixedTimeStep { get; internal set; }

    /// <summary>Largest frame duration taken into account, so a stall does not run hundreds of physics steps.</summary>
    public float maximumDeltaTime { get; set; } = 1f / 3f;

    private float _timeScale = 1f;

    public float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }
}
