using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>A render texture that follows a wanted size.</summary>
internal struct RenderTarget
{
    public RenderTexture2D texture;

    public readonly bool valid => texture.Id != 0;

    public readonly int width => texture.Texture.Width;

    public readonly int height => texture.Texture.Height;

    /// <summary>Recreates the texture when the size changed; true when it did.</summary>
    public bool Ensure(int w, int h)
    {
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        if (valid && width == w && height == h) return false;
        if (valid) RL.UnloadRenderTexture(texture);
        texture = RL.LoadRenderTexture(w, h);
        RL.SetTextureFilter(texture.Texture, TextureFilter.Bilinear);
        // a filtered copy reads past the edges: clamped, one edge of the picture does not take colour from the other
        RL.SetTextureWrap(texture.Texture, TextureWrap.Clamp);
        return true;
    }

    /// <summary>Draws the whole texture upright into the rectangle (render textures are stored upside down).</summary>
    public readonly void Draw(float x, float y, float w, float h)
    {
        RL.DrawTexturePro(texture.Texture, new Rectangle(0, 0, width, -height), new Rectangle(x, y, w, h), System.Numerics.Vector2.Zero, 0, Raylib_cs.Color.White);
    }

    public void Dispose()
    {
        if (valid) RL.UnloadRenderTexture(texture);
        texture = default;
    }
}
