using System.Numerics;

namespace Engine.Ui;

/// <summary>A pointer action waiting for the panel's next update.</summary>
internal readonly record struct PointerInput(PointerInputKind kind, Vector2 position, int button, float delta);
