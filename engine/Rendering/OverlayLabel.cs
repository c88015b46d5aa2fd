namespace Engine.Rendering;

/// <summary>One label of the debug overlay: a pixel rectangle (top-left origin), its text in the overlay's buffer, a style.</summary>
public readonly record struct OverlayLabel(Rect rect, int start, int length, TextStyle style);
