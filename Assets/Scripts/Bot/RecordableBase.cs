using Engine.Composition;
using Engine.Scenes;
using Game.Puzzle;
using Game.Recorder;
using Kestrelworks.Common;

namespace Game.Bot;

/// <summary>
/// Notes the inputs of one node for the bot recorder and plays them again; the node's <see cref="GUID"/> names it
/// in a recording.
/// </summary>
public abstract class RecordableBase : Component, IRecordable
{
    private GUID? _guidComponent;

    /// <summary>Every bot recorder bound in the game (one).</summary>
    [Inject] protected IReadOnlyList<BotRecorder> recorders = [];

    /// <summary>The id of the node's <see cref="GUID"/> component.</summary>
    public virtual string GetId()
    {
        var guid = this.InitComponentProperty(ref _guidComponent)
            ?? throw new InvalidOperationException($"The recordable node {node.GetPath()} has no GUID component");
        return guid.guid;
    }

    public virtual void Replay(Trigger.InputType inputType) => throw new NotImplementedException(GetType().Name + " cannot replay an input");

    /// <summary>Hands one input to every recorder; <paramref name="data"/> is always empty in the game.</summary>
    protected virtual void Record(object? data)
    {
        // by index: every tap comes here, and the list's enumerator through its interface is an allocation
        for (int i = 0; i < recorders.Count; i++) recorders[i].RecordEvent(this, data);
    }

    public override string ToString() => $"{GetType().Name} on {node?.GetPath()}";
}
