namespace Game.Common;

/// <summary>The visual themes: one per chapter, and White, reached only when a level overrides its theme.</summary>
public enum Theme
{
    Moon = 0,
    Star = 1,
    Sky = 2,
    Sun = 3,
    White = 4,
}
