using Kestrelworks.Common;

namespace Game.Puzzle;

/// <summary>The energy fly-over effect starts or ends, for a loss or a gain.</summary>
public sealed class EnergyFxAnimatorEvent : EnumEvent2<EnergyFxAnimatorEvent.Type, EnergyFxAnimatorEvent.SubType>
{
    public enum Type
    {
        EnergyAnimationStart = 0,
        EnergyAnimationEnd = 1,
    }

    public enum SubType
    {
        DecreaseEnergy = 0,
        IncreaseEnergy = 1,
    }

    private static readonly EnergyFxAnimatorEvent[] Shared =
    [
        new(Type.EnergyAnimationStart, SubType.DecreaseEnergy), new(Type.EnergyAnimationStart, SubType.IncreaseEnergy),
        new(Type.EnergyAnimationEnd, SubType.DecreaseEnergy), new(Type.EnergyAnimationEnd, SubType.IncreaseEnergy),
    ];

    public EnergyFxAnimatorEvent(Type type, SubType subType) : base(type, subType)
    {
    }

    /// <summary>The one read-only signal of its kind: a flight fires it without making one (no record keeps it).</summary>
    public static EnergyFxAnimatorEvent Of(Type type, SubType subType) => Shared[(int)type * 2 + (int)subType];
}
