namespace Game.SaveSystem.Models;

/// <summary>The save header: whether game data exists and in which format.</summary>
public record struct SaveInfo(Format format, DateTime saveDate)
{
    public static readonly SaveInfo invalid = new(Format.Invalid, DateTime.MinValue);

    public readonly bool IsValid() => format != Format.Invalid && saveDate > DateTime.MinValue;
}
