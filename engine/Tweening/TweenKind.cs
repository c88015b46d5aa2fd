namespace Engine.Tweening;

/// <summary>What a <see cref="Tweener{T}"/> computes from its progress.</summary>
internal enum TweenKind
{
    /// <summary>From the start value to the end value.</summary>
    To,

    /// <summary>Adds its own change to whatever the value is, so several can drive one value together.</summary>
    Blend,

    /// <summary>Springs out along a punch vector and back to the start.</summary>
    Punch,

    /// <summary>Jitters around the start, ending on it.</summary>
    Shake,
}
