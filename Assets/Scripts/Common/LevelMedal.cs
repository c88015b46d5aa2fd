namespace Game.Common;

/// <summary>Ordered: a greater value is a better medal, compared numerically.</summary>
public enum LevelMedal
{
    None = 0,
    Bronze = 1,
    Silver = 2,
    Gold = 3,
}
