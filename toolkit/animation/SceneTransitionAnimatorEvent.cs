using Kestrelworks.Common;

namespace Kestrelworks.Animation;

/// <summary>The steps of a scene transition, in order; <see cref="Type.Reload"/> comes before a reload's hide.</summary>
public sealed class SceneTransitionAnimatorEvent : EnumEvent<SceneTransitionAnimatorEvent.Type>
{
    public enum Type
    {
        StartHideScene = 0,
        SceneHidden = 1,
        StartShowScene = 2,
        SceneVisible = 3,
        Reload = 4,
    }

    public SceneTransitionAnimatorEvent(Type type) : base(type)
    {
    }
}
