namespace Game.Common;

public enum GameMode
{
    /// <summary>Scored, with medals and chapter gates.</summary>
    Competitive = 0,

    /// <summary>No score, no medal, no gate.</summary>
    Chill = 1,
}
