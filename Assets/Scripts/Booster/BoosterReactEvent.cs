using Engine.Scenes;
using Kestrelworks.Common;

namespace Game.Booster;

/// <summary>A bumper bumped the ball, or a portal gate starts or ends a teleportation.</summary>
public sealed class BoosterReactEvent : EnumEvent2<BoosterReactEvent.Type, BoosterReactEvent.SubType>
{
    public enum Type
    {
        Bump = 0,
        PortalGate = 1,
    }

    public enum SubType
    {
        Top = 0,
        Side = 1,
        StartTeleportation = 2,
        EndTeleportation = 3,
    }

    /// <summary>The firing component.</summary>
    public readonly Component sender;

    public readonly bool isReplay;

    private BoosterReactEvent? _asReplay;

    public BoosterReactEvent(Component sender, Type type, SubType subType, bool isReplay) : base(type, subType)
    {
        this.sender = sender;
        this.isReplay = isReplay;
    }

    /// <summary>The same event, flagged as a replay or not.</summary>
    public BoosterReactEvent(BoosterReactEvent other, bool isReplay) : base(Require(other).type, other.subType)
    {
        sender = other.sender;
        this.isReplay = isReplay;
    }

    /// <summary>
    /// This event flagged as a replay: itself when it is one, else its copy, made once with the copy constructor
    /// and kept, so a replay that fires it again on every pass makes nothing.
    /// </summary>
    public BoosterReactEvent AsReplay() => isReplay ? this : _asReplay ??= new BoosterReactEvent(this, isReplay: true);

    private static BoosterReactEvent Require(BoosterReactEvent other) => other ?? throw new ArgumentNullException(nameof(other));
}
