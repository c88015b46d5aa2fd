namespace Engine.Tweening;

/// <summary>What the tween manager reports through its sinks.</summary>
public enum LogBehaviour
{
    /// <summary>Nothing at all.</summary>
    Silent,

    /// <summary>Errors only: callbacks, getters or setters that threw.</summary>
    ErrorsOnly,

    /// <summary>Errors and warnings about bad use (null setters, destroyed targets, invalid sequence edits).</summary>
    Default,
}
