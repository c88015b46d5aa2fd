namespace Game.Common;

/// <summary>How a level's end is played.</summary>
public enum CinematicMode
{
    /// <summary>An ordinary level.</summary>
    None = 0,

    /// <summary>Winning starts a cinematic; the level UI then moves on by itself.</summary>
    StartCinematic = 1,

    /// <summary>The level is shown inside a running cinematic.</summary>
    Cinematic = 2,

    /// <summary>The cinematic ends once this level is fully shown.</summary>
    ExitCinematic = 3,
}
