/*
 * Names the timing curves a transition can follow; StyleResolver cycles through a style's list of
 * them by property index and uses Ease when that list is empty.
 */
namespace Engine.Ui;

/// <summary>Timing functions of style transitions.</summary>
public enum EasingMode
{
    Ease,
    Linear,
    EaseIn,
    EaseOut,
    EaseInOut,
    EaseInSine,
    EaseOutSine,
    EaseInOutSine,
    EaseInCubic,
    EaseOutCubic,
    EaseInOutCubic,
    EaseInCirc,
    EaseOutCirc,
    EaseInOutCirc,
    EaseInElastic,
    EaseOutElastic,
    EaseInOutElastic,
    EaseInBack,
    EaseOutBack,
    EaseInOutBack,
    EaseInBounce,
    EaseOutBounce,
    EaseInOutBounce,
}
