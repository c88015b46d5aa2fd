namespace Game.Common;

public static class ThemeAndChapter
{
    /// <summary>The theme with the chapter's number; White is reached only through a level's override.</summary>
    public static Theme ThemeFromChapter(Chapter chapter) => (Theme)(int)chapter;
}
