using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

internal static class RenderingTestExtensions
{
    /// <summary>Gathers a frame as the draw phase would, adding a main camera when there is none.</summary>
    public static RenderFrame GatherFrameWithCamera(this RenderingModule module, RenderingFixture f)
    {
        if (module.mainCamera is null) f.Camera(new System.Numerics.Vector3(0, 0, -10));
        return module.GatherFrame();
    }
}
