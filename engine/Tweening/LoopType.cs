namespace Engine.Tweening;

/// <summary>How a tween with several loops plays each loop after the first.</summary>
public enum LoopType
{
    /// <summary>Every loop starts again from the start value.</summary>
    Restart,

    /// <summary>Loops alternate forward and backward (the easing is mirrored on the way back).</summary>
    Yoyo,

    /// <summary>
    /// Every loop continues from where the previous one ended, adding the same change again
    /// (a sequence treats it as <see cref="Restart"/>).
    /// </summary>
    Incremental,
}
