namespace Game.SaveSystem.Models;

/// <summary>The format of the stored game data record.</summary>
public enum Format
{
    Invalid = 0,
    V1 = 1,
}
