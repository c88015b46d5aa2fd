namespace Engine.Raylib;

/// <summary>
/// The pixel size of the font atlas a UI text is drawn from. Text at its own size gets an atlas of exactly that
/// size, so it stays sharp. Text under a scale (a button's press, a popup growing in) would ask for a new size
/// nearly every frame, and every atlas stays loaded: shrunk text draws from the atlas of its own size, grown text
/// from the next size up on a short ladder, so the animations of a whole session share a few atlases.
/// </summary>
public static class FontAtlasSize
{
    /// <summary>
    /// The smallest atlas; smaller text is drawn from it scaled down. Below it the accented capitals come out taller
    /// than the size asked for, which the font loader warns about glyph by glyph (a small window, or text scaling in
    /// from nothing, asks for such sizes).
    /// </summary>
    public const int Smallest = 8;

    // Up to 16 pixels every other size, then about 12 % apart: grown text is shrunk back by at most that much.
    private static readonly int[] Ladder = BuildLadder();

    /// <summary>Whole pixels, at least <see cref="Smallest"/>.</summary>
    public static int Exact(float size) => Math.Max(Smallest, (int)MathF.Round(size));

    /// <param name="size">the text's size on screen without its element's scale (the UI's own scale included)</param>
    /// <param name="elementScale">the vertical scale of the element's transform, its parents' included</param>
    public static int For(float size, float elementScale)
    {
        if (elementScale < 1f + 1e-3f) return Exact(size);
        int drawn = Exact(size * elementScale);
        int i = Array.BinarySearch(Ladder, drawn);
        if (i < 0) i = ~i;
        return i < Ladder.Length ? Ladder[i] : drawn;
    }

    private static int[] BuildLadder()
    {
        var rungs = new List<int>();
        for (int s = Smallest; s < 16; s += 2) rungs.Add(s);
        for (int s = 16; s <= 1024; s = Math.Max(s + 1, (int)MathF.Ceiling(s * 1.125f))) rungs.Add(s);
        return [.. rungs];
    }
}
