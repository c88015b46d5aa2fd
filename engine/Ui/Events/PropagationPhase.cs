/*
 * Names the stages of a dispatch, with None outside one.
 */
namespace Engine.Ui;

public enum PropagationPhase
{
    None,
    TrickleDown,
    AtTarget,
    BubbleUp,
}
