namespace Engine.Input;

public enum InjectedInputKind
{
    PointerMove,
    Button,
    Key,
    Axis,
    Touch,

    /// <summary>A button (or a key, when one is named) pressed and released within one frame.</summary>
    Click,
}
