namespace Game.Level;

/// <summary>The level's score took a new value; <see cref="score"/> is the value asked for, before clamping.</summary>
public readonly record struct CurrentScoreChangedEvent(int score);
