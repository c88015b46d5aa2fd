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

    public EnergyFxAnimatorEvent(Type type, SubType subType) : base(type, subType)
    {
    }
}
