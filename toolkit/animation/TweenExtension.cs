using System.Numerics;
using Engine;
using Engine.Deformation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;
using Engine.Ui;
using Kestrelworks.Ui;

namespace Kestrelworks.Animation;

/// <summary>
/// Tweens of values the tweening library cannot reach by itself: an element's inline scale, opacity and text colour,
/// a rigid body's rotation moved kinematically, a post-processing volume's weight and a bubble modifier's radius.
/// Each tween's target is the animated object, so killing by target stops it.
/// Use from a component: <c>Tweens.TweenStyleScale(element, 1.2f, 0.3f)</c>.
/// </summary>
public static class TweenExtension
{
    extension(TweenManager tweens)
    {
        /// <summary>Turns the body by kinematic moves in the physics step (contacts respond), along the spherical path.</summary>
        public Tweener<Quaternion> TweenBodyRotation(Rigidbody target, Quaternion endValue, float duration) =>
            tweens.RotateBody(target, endValue, duration);

        public Tweener<Vector3> TweenStyleScale(VisualElement target, float endValue, float duration,
            StyleGetInitialValueMode mode = StyleGetInitialValueMode.Resolved) =>
            tweens.To(() => GetScale(target, mode), v => target.SetStyleScale(v), new Vector3(endValue, endValue, endValue), duration)
                .SetTarget(target);

        public Tweener<float> TweenStyleOpacity(VisualElement target, float endValue, float duration,
            StyleGetInitialValueMode mode = StyleGetInitialValueMode.Resolved) =>
            tweens.To(() => GetOpacity(target, mode), v => target.SetStyleOpacity(v), endValue, duration).SetTarget(target);

        /// <summary>The scale leaves its start by <paramref name="punch"/> and springs back; none when the duration is not above 0.</summary>
        public Tweener<Vector3>? TweenPunchScale(VisualElement target, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f,
            StyleGetInitialValueMode mode = StyleGetInitialValueMode.Resolved)
        {
            if (!(duration > 0))
            {
                if (tweens.warningsEnabled)
                    tweens.LogWarning("TweenPunchScale: the duration of a scale punch cannot be 0; returning null without creating a tween");
                return null;
            }
            return tweens.Punch(() => GetScale(target, mode), v => target.SetStyleScale(v), punch, duration, vibrato, elasticity)
                .SetTarget(target);
        }

        /// <summary>Kills the element's tweens (brought to their end first with <paramref name="complete"/>); returns how many.</summary>
        public int KillTweens(VisualElement target, bool complete = false) => tweens.Kill(target, complete);

        public Tweener<float> TweenWeight(PostProcessVolume target, float value, float duration) =>
            tweens.To(() => target.weight, v => target.weight = v, value, duration).SetTarget(target);

        /// <summary>The weight leaves its value by <paramref name="punch"/> and springs back to it; none when the duration is not above 0.</summary>
        public Tweener<Vector3>? TweenPunchWeight(PostProcessVolume target, float punch, float duration, int vibrato = 10, float elasticity = 1f)
        {
            if (!(duration > 0))
            {
                if (tweens.warningsEnabled) tweens.LogWarning("TweenPunchWeight: the duration of a weight punch cannot be 0");
                return null;
            }
            return tweens.Punch(() => new Vector3(target.weight), v => target.weight = v.X, new Vector3(punch), duration, vibrato, elasticity)
                .SetTarget(target);
        }

        public Tweener<float> TweenBubbleRadius(BubbleModifier target, float endValue, float duration) =>
            tweens.To(() => target.radius, v => target.radius = v, endValue, duration).SetTarget(target);

        /// <summary>The element's text colour, all four channels.</summary>
        public Tweener<Color> TweenColor(VisualElement target, Color endValue, float duration,
            StyleGetInitialValueMode mode = StyleGetInitialValueMode.Resolved) =>
            tweens.To(() => GetColor(target, mode), v => target.SetStyleColor(v), endValue, duration).SetTarget(target);
    }

    // without an inline value, the inline reading falls back on what the element shows
    private static Vector3 GetScale(VisualElement target, StyleGetInitialValueMode mode)
    {
        var scale = mode == StyleGetInitialValueMode.Style && target.style.scale is { } inline ? inline : target.resolvedStyle.scale;
        return new Vector3(scale.X, scale.Y, 1f);
    }

    private static float GetOpacity(VisualElement target, StyleGetInitialValueMode mode) =>
        mode == StyleGetInitialValueMode.Style && target.style.opacity is { } inline ? inline : target.resolvedStyle.opacity;

    private static Color GetColor(VisualElement target, StyleGetInitialValueMode mode) =>
        mode == StyleGetInitialValueMode.Style && target.style.color is { } inline ? inline : target.resolvedStyle.color;
}
