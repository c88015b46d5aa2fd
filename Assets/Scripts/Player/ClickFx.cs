using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;

namespace Game.Player;

/// <summary>The tap effect: three bursts, one for a tap that acts, one for a tap that cannot, one for a plain block.</summary>
public sealed class ClickFx : Component
{
    public enum HitMode
    {
        HitInteractive = 0,
        HitInteractiveNoAction = 1,
        Other = 2,
    }

    [SceneData] private ParticleSystem? _effectBasic = null;
    [SceneData] private ParticleSystem? _effectInteractive = null;
    [SceneData] private ParticleSystem? _effectNoAction = null;

    /// <summary>Moves the effect to the hit point and plays the burst of that kind of tap.</summary>
    public void PlayHitEffect(Vector3 hitInfoPoint, HitMode mode)
    {
        node.position = hitInfoPoint;
        GetEffect(mode)?.Play();
    }

    public ParticleSystem? GetEffect(HitMode mode) => mode switch
    {
        HitMode.HitInteractive => _effectInteractive,
        HitMode.HitInteractiveNoAction => _effectNoAction,
        _ => _effectBasic,
    };
}
