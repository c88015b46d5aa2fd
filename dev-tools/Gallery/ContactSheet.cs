namespace Tests.Scripts.Gallery;

/// <summary>One tile of the contact sheet: a level's name, and its picture, or none when the level gave none.</summary>
public sealed record SheetTile(string name, Picture? picture);

/// <summary>
/// The gallery's contact sheet: every level's picture shrunk to a thumbnail, in catalog order, eight to a row (a
/// chapter to a row when chapters have eight levels), each with its name under it. A level without a picture keeps
/// its place as a dark red tile, so the sheet always has one tile per level.
/// </summary>
public static class ContactSheet
{
    public const int MaxColumns = 8;
    public const int ThumbnailWidth = 320;
    public const int Margin = 12;
    public const int CaptionScale = 2;

    public static readonly (byte r, byte g, byte b) Background = (22, 24, 32);
    public static readonly (byte r, byte g, byte b) CaptionColour = (232, 234, 242);
    public static readonly (byte r, byte g, byte b) MissingColour = (96, 22, 34);

    /// <summary>The band under a thumbnail that holds its name.</summary>
    public static int CaptionHeight => PixelFont.GlyphHeight * CaptionScale + 10;

    /// <summary>Where the tiles of a sheet lie, for pictures of one size.</summary>
    public readonly record struct Layout(int count, int columns, int rows, int thumbnailWidth, int thumbnailHeight)
    {
        public int width => columns * thumbnailWidth + (columns + 1) * Margin;

        public int height => rows * (thumbnailHeight + CaptionHeight) + (rows + 1) * Margin;

        /// <summary>The top left corner of the tile's thumbnail.</summary>
        public (int x, int y) Tile(int index)
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), index, $"the sheet has {count} tiles");
            int column = index % columns, row = index / columns;
            return (Margin + column * (thumbnailWidth + Margin), Margin + row * (thumbnailHeight + CaptionHeight + Margin));
        }
    }

    public static Layout LayoutFor(int count, int pictureWidth, int pictureHeight)
    {
        if (count < 1) throw new ArgumentOutOfRangeException(nameof(count), count, "a contact sheet holds one level or more");
        if (pictureWidth < 1 || pictureHeight < 1) throw new ArgumentOutOfRangeException(nameof(pictureWidth), $"pictures of {pictureWidth}x{pictureHeight}");
        int columns = Math.Min(MaxColumns, count);
        int rows = (count + columns - 1) / columns;
        int thumbnailHeight = Math.Max(1, (int)Math.Round(ThumbnailWidth * (double)pictureHeight / pictureWidth));
        return new Layout(count, columns, rows, ThumbnailWidth, thumbnailHeight);
    }

    /// <summary>The sheet of these tiles, for pictures of <paramref name="pictureWidth"/> × <paramref name="pictureHeight"/> (the window's).</summary>
    public static Picture Compose(IReadOnlyList<SheetTile> tiles, int pictureWidth, int pictureHeight)
    {
        ArgumentNullException.ThrowIfNull(tiles);
        var layout = LayoutFor(tiles.Count, pictureWidth, pictureHeight);
        var sheet = new Picture(layout.width, layout.height);
        sheet.Fill(0, 0, sheet.width, sheet.height, Background);
        for (int i = 0; i < tiles.Count; i++)
        {
            var (x, y) = layout.Tile(i);
            var tile = tiles[i];
            if (tile.picture is { } picture) sheet.DrawScaled(picture, x, y, layout.thumbnailWidth, layout.thumbnailHeight);
            else sheet.Fill(x, y, layout.thumbnailWidth, layout.thumbnailHeight, MissingColour);
            PixelFont.Draw(sheet, Fit(tile.name, layout.thumbnailWidth), x + 2, y + layout.thumbnailHeight + 5, CaptionScale, CaptionColour);
        }
        return sheet;
    }

    // A name too long for its tile loses its end.
    private static string Fit(string name, int width)
    {
        int most = (width / CaptionScale + 1) / PixelFont.Advance;
        return name.Length <= most ? name : name[..Math.Max(0, most - 2)] + "..";
    }
}
