namespace Engine.Ui;

/// <summary>Interaction states that :hover, :active, :disabled, :focus and :root select.</summary>
[Flags]
internal enum PseudoStates
{
    None = 0,
    Hover = 1,
    Active = 2,
    Disabled = 4,
    Focus = 8,
    Root = 16,
}
