namespace Kestrelworks.Animation;

/// <summary>Plays a named animation ("HideScene", "ShowScene"); the task completes when it ends.</summary>
public interface IAnimationProxy
{
    Task StartAnimation(string animationName);
}
