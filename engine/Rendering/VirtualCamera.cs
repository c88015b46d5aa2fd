using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>
/// A camera of the rig: while it is the live one (highest priority among the enabled, then the latest enabled),
/// the rig copies its node's world pose and its lens to the rendering camera every frame.
/// </summary>
public sealed class VirtualCamera : Component
{
    [SceneData] public int priority = 10;

    [SceneData] public LensSettings lens = new();

    /// <summary>Order of enabling, for ties of priority.</summary>
    internal long activationStamp;

    /// <summary>The shake offset the rig added on the last frame, in world units.</summary>
    public System.Numerics.Vector3 impulseOffset { get; internal set; }

    public bool isLive => services.TryGet<RenderingModule>()?.rig.liveCamera == this;

    protected internal override void OnEnable() => services.TryGet<RenderingModule>()?.rig.Add(this);

    protected internal override void OnDisable() => services.TryGet<RenderingModule>()?.rig.Remove(this);
}
