using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Tweening;
using Engine.Ui;
using Kestrelworks.Ui;

namespace Kestrelworks.Animation;

/// <summary>
/// Tweens of values the tweening library cannot reach by itself: an element's inline scale, opacity and text colour,
/// and a rigid body's rotation moved kinematically.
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
                if (tweens.WarningsEnabled)
                    tweens.LogWarning("TweenPunchScale: the duration of a scale punch cannot be 0; returning null without creating a tween");
                return null;
            }
            return tweens.Punch(() => GetScale(target, mode), v => target.SetStyleScale(v), punch, duration, vibrato, elasticity)
                .SetTarget(target);
        }

        /// <summary>Kills the element's tweens (brought to their end first with <paramref name="complete"/>); returns how many.</summary>
        public int KillTweens(VisualElement target, bool complete = false) => tweens.Kill(target, complete);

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
