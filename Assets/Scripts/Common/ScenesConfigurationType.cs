namespace Game.Common;

/// <summary>The kind of screen a set of scenes makes.</summary>
public enum ScenesConfigurationType
{
    Unknown = 0,
    MainMenu = 1,
    ChooseMode = 2,
    ChooseLevel = 3,
    Level = 4,
    ChapterLevel = 5,
    NotEnoughMedals = 6,
    Finish = 7,
    Credits = 8,
}
