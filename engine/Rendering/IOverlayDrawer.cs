namespace Engine.Rendering;

/// <summary>A component that writes labels on the debug overlay in each frame's drawing pass.</summary>
public interface IOverlayDrawer
{
    void OnOverlay(DebugOverlay overlay);
}
