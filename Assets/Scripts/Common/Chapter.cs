/*
 * The numbers must match Theme, because ThemeFromChapter casts between them.
 */
namespace Game.Common;

public enum Chapter
{
    Moon = 0,
    Star = 1,
    Sky = 2,
    Sun = 3,
}
