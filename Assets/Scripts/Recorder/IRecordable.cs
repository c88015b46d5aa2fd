using Game.Puzzle;

namespace Game.Recorder;

/// <summary>A node whose inputs the bot recorder notes and plays again, named by a persistent id.</summary>
public interface IRecordable
{
    /// <summary>The persistent id that names this node in a recording.</summary>
    string GetId();

    /// <summary>Repeats the recorded input, as if the player had made it.</summary>
    void Replay(Trigger.InputType inputType);
}
