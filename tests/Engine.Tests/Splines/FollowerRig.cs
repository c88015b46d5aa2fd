using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Splines;
using Engine.Tests.Support;

namespace Engine.Tests.Splines;

/// <summary>A headless runtime on the virtual clock with a curve container and a follower riding it.</summary>
public sealed class FollowerRig : IDisposable
{
    private readonly TempContent _content = new();

    /// <summary>A straight line six units long along +X from the origin, handles at its thirds.</summary>
    public FollowerRig(Spline? spline = null, Action<SplineFollower>? setup = null)
    {
        rt = _content.Runtime(composition: false);
        container = rt.scenes.CreateNode("Path").AddComponent<SplineContainer>();
        container.spline = spline ?? Curves.EvenLine(Vector3.Zero, new Vector3(6, 0, 0));
        follower = rt.scenes.CreateNode("Rider").AddComponent<SplineFollower>();
        follower.container = container;
        setup?.Invoke(follower);
    }

    public EngineRuntime rt { get; }

    public SplineContainer container { get; }

    public SplineFollower follower { get; }

    public Node rider => follower.node;

    public void Frames(int count) => rt.RunFrames(count);

    public void Dispose()
    {
        rt.Dispose();
        _content.Dispose();
    }
}
