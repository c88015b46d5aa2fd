namespace Game.Ui.Level;

/// <summary>The pictures a <see cref="HudIcon"/> can draw.</summary>
public enum HudIconShape
{
    Play = 0,
    Pause = 1,
    Rewind = 2,
    Forward = 3,
    Next = 4,
    Menu = 5,
    Zoom = 6,
    Speaker = 7,
    Mute = 8,
    Launch = 9,
    Reset = 10,
    Lock = 11,
    Check = 12,
}
