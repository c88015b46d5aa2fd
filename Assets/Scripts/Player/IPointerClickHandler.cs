using Engine.Input;

namespace Game.Player;

/// <summary>A component of the course that hears the taps made on its node, with the button released.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(MouseButton button);
}
