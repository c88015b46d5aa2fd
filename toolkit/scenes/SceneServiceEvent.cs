using Kestrelworks.Common;

namespace Kestrelworks.Scenes;

/// <summary>One scene finished loading or unloading; <see cref="scenePath"/> is the path exactly as it was asked for.</summary>
public sealed class SceneServiceEvent : EnumEvent<SceneServiceEvent.Type>
{
    public enum Type
    {
        Loaded = 0,
        Unloaded = 1,
    }

    public readonly string scenePath;

    public SceneServiceEvent(Type type, string scenePath) : base(type) => this.scenePath = scenePath;
}
