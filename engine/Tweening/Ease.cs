namespace Engine.Tweening;

/// <summary>
/// The standard easing curves (Robert Penner's set). Each maps a tween's normalized time 0..1 to its progress;
/// every curve gives exactly 0 at 0 and exactly 1 at 1. For an arbitrary curve use
/// <see cref="TweenOptions.SetEase{T}(T, Func{float, float})"/> or <see cref="EaseCurve"/>.
/// </summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    InOutElastic,
    InBounce,
    OutBounce,
    InOutBounce,
}
