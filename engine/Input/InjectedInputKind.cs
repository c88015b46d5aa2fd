namespace Engine.Input;

public enum InjectedInputKind
{
    PointerMove,
    Button,
    Key,
    Axis,
    Touch,
}
