namespace Engine.Rendering;

/// <summary>What a drawing backend does with each frame's draw lists (see <see cref="RenderingModule"/>).</summary>
public interface IRenderer
{
    /// <summary>The scene: background, meshes, particles, world texts, then the post-processing.</summary>
    void RenderScene(RenderFrame frame);

    /// <summary>Above the scene and the UI: full-screen images, then the debug overlay.</summary>
    void RenderOverlay(RenderFrame frame);
}
