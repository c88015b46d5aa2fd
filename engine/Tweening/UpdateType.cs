namespace Engine.Tweening;

/// <summary>Which clock advances a tween.</summary>
public enum UpdateType
{
    /// <summary>Advanced once per frame by <see cref="TweenManager.Update"/>.</summary>
    Normal,

    /// <summary>Advanced once per physics step by <see cref="TweenManager.PhysicsUpdate"/>, with the fixed step.</summary>
    Physics,
}
