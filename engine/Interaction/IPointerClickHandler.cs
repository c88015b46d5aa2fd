namespace Engine.Interaction;

/// <summary>
/// A component that hears a click on its node's body (or on a descendant's body without handlers of its own):
/// a pointer button released over it that no UI element took first.
/// </summary>
public interface IPointerClickHandler
{
    /// <summary>Answers whether it took the click (it acted on it).</summary>
    bool OnPointerClick(PointerClick click);
}
