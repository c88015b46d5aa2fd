/*
 * Checks the layout and drawing of a sheet of thumbnails, and the PNG writer and reader beneath
 * it. The layout test works from numbers alone, while the composition test asks LayoutFor for the
 * tile positions and probes the sheet's pixels there. The PNG tests use a folder with a fresh
 * name, made in the constructor and deleted in Dispose; xUnit creates an instance per test case,
 * so cases do not meet in it.
 */
using Tests.Scripts.Gallery;

namespace Game.Tests.Gallery;

/// <summary>The gallery's sheet and the PNG files it reads and writes, on small pictures made here.</summary>
public sealed class ContactSheetTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "rollway-png", Guid.NewGuid().ToString("N"));

    public ContactSheetTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The width of a thumbnail is fixed and its height follows the window: at 320 wide, 1280 by
    /// 720 gives 180 and 800 by 600 gives 240. Fewer than eight tiles narrow the sheet to that many
    /// columns, and 26 tiles need four rows (8 + 8 + 8 + 2).
    /// </summary>
    [Theory]
    [InlineData(1, 1280, 720, 1, 1, 180)]
    [InlineData(8, 1280, 720, 8, 1, 180)]
    [InlineData(26, 1280, 720, 8, 4, 180)]
    [InlineData(9, 800, 600, 8, 2, 240)]
    public void Tiles_run_eight_to_a_row_and_keep_the_window_shape(int count, int width, int height, int columns, int rows, int thumbnailHeight)
    {
        var layout = ContactSheet.LayoutFor(count, width, height);

        Assert.Equal((columns, rows, ContactSheet.ThumbnailWidth, thumbnailHeight), (layout.columns, layout.rows, layout.thumbnailWidth, layout.thumbnailHeight));
        // The last tile and its caption lie inside the sheet, and the ninth tile opens the second row.
        var (x, y) = layout.Tile(count - 1);
        Assert.True(x + layout.thumbnailWidth <= layout.width && y + layout.thumbnailHeight + ContactSheet.CaptionHeight <= layout.height);
        if (count > 8) Assert.Equal((ContactSheet.Margin, layout.Tile(0).y + thumbnailHeight + ContactSheet.CaptionHeight + ContactSheet.Margin), layout.Tile(8));
        Assert.Throws<ArgumentOutOfRangeException>(() => layout.Tile(count));
    }

    [Fact]
    public void A_level_without_a_picture_keeps_its_place_as_a_dark_tile_and_the_others_are_shrunk_into_theirs()
    {
        // Left half red, right half blue: the thumbnail keeps the halves where they were.
        var picture = new Picture(640, 360);
        picture.Fill(0, 0, 320, 360, (200, 20, 20));
        picture.Fill(320, 0, 320, 360, (20, 20, 200));
        var tiles = new[] { new SheetTile("MoonLevel01", picture), new SheetTile("MoonLevel02", null) };

        var sheet = ContactSheet.Compose(tiles, 640, 360);

        var layout = ContactSheet.LayoutFor(2, 640, 360);
        Assert.Equal((layout.width, layout.height), (sheet.width, sheet.height));
        var (x0, y0) = layout.Tile(0);
        // The probes sit 40 pixels in from either side, far from the middle where shrinking may
        // blend the two colours.
        Assert.Equal((200, 20, 20, 255), Rgba(sheet[x0 + 40, y0 + 40]));
        Assert.Equal((20, 20, 200, 255), Rgba(sheet[x0 + layout.thumbnailWidth - 40, y0 + 40]));
        var (x1, y1) = layout.Tile(1);
        var missing = sheet[x1 + layout.thumbnailWidth / 2, y1 + layout.thumbnailHeight / 2];
        Assert.Equal(ContactSheet.MissingColour, (missing.r, missing.g, missing.b));
        // Each name is written under its tile.
        Assert.True(Lit(sheet, x0, y0 + layout.thumbnailHeight, layout.thumbnailWidth, ContactSheet.CaptionHeight) > 50);
        Assert.True(Lit(sheet, x1, y1 + layout.thumbnailHeight, layout.thumbnailWidth, ContactSheet.CaptionHeight) > 50);
    }

    [Fact]
    public void A_written_picture_reads_back_pixel_for_pixel()
    {
        // The size is odd both ways and the colours vary with x and y, so swapped axes or a wrong
        // row length would show. The blue product wraps in its byte: 36 * 10 = 360 is stored as
        // 104.
        var picture = new Picture(37, 11);
        for (int y = 0; y < picture.height; y++)
            for (int x = 0; x < picture.width; x++) picture[x, y] = ((byte)(x * 7), (byte)(y * 23), (byte)(x * y), 255);
        // The "sub" folder does not exist yet, so the writer has to create it.
        var path = Path.Combine(_folder, "sub", "p.png");

        PngFile.Write(path, picture);
        var back = PngFile.Read(path);

        Assert.Equal((picture.width, picture.height), (back.width, back.height));
        Assert.Equal(picture.rgba, back.rgba);
    }

    [Fact]
    public void A_file_that_is_not_a_whole_png_is_named_in_the_error()
    {
        var notPng = Path.Combine(_folder, "text.png");
        File.WriteAllText(notPng, "not a picture");
        var cut = Path.Combine(_folder, "cut.png");
        var whole = Path.Combine(_folder, "whole.png");
        PngFile.Write(whole, new Picture(4, 4));
        // Thirty bytes keep the 8-byte PNG signature but end inside the header chunk, which runs
        // to byte 33. The file therefore passes as a PNG at first and must be rejected for being
        // cut short.
        File.WriteAllBytes(cut, File.ReadAllBytes(whole)[..30]);

        Assert.Contains(notPng + " is not a PNG file", Assert.Throws<InvalidDataException>(() => PngFile.Read(notPng)).Message);
        Assert.Contains(cut, Assert.Throws<InvalidDataException>(() => PngFile.Read(cut)).Message);
    }

    private static (int, int, int, int) Rgba((byte r, byte g, byte b, byte a) p) => (p.r, p.g, p.b, p.a);

    /// <summary>
    /// Counts the pixels with red strictly above 200. The red half of the test picture is exactly
    /// 200 and would not count.
    /// </summary>
    private static int Lit(Picture picture, int x, int y, int w, int h)
    {
        int lit = 0;
        for (int py = y; py < y + h; py++)
            for (int px = x; px < x + w; px++)
                if (picture[px, py].r > 200) lit++;
        return lit;
    }
}
