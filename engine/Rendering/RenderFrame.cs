namespace Engine.Rendering;

/// <summary>
/// Everything one frame draws, gathered by <see cref="RenderingModule"/> into lists that are reused frame after frame.
/// Opaque items are sorted by mesh (so equal meshes draw as one instanced batch); transparent ones far to near.
/// </summary>
public sealed class RenderFrame
{
    public const int MaxLights = 2;

    public bool hasCamera;
    public CameraData camera;
    public readonly List<DrawItem> opaque = new(512);
    public readonly List<DrawItem> transparent = new(64);
    public readonly List<ParticleDraw> particles = new(1024);
    public readonly List<TextDraw> texts = new(8);
    public readonly List<FullScreenDraw> fullScreen = new(4);
    public readonly DirectionalLightData[] lights = new DirectionalLightData[MaxLights];
    public int lightCount;
    public PostProcessSettings postProcess = PostProcessSettings.neutral;
    public RenderSettings settings = null!;
    public QualityLevel quality = null!;
    public ScreenInfo screen = null!;
    public DebugOverlay overlay = null!;
    public int frameNumber;

    internal void Clear()
    {
        hasCamera = false;
        opaque.Clear();
        transparent.Clear();
        particles.Clear();
        texts.Clear();
        fullScreen.Clear();
        lightCount = 0;
        postProcess = PostProcessSettings.neutral;
    }
}
