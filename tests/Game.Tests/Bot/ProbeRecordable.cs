using Engine.Composition;
using Engine.Core;
using Game.Bot;
using Game.Puzzle;

namespace Game.Tests.Bot;

/// <summary>A recordable node for the tests: <see cref="Press"/> is an input the bot notes; replays are written down.</summary>
public sealed class ProbeRecordable : RecordableBase
{
    [Inject] private Time _time = null!;

    /// <summary>(frame, input type) of each replayed input.</summary>
    public List<(int frame, Trigger.InputType inputType)> replayed = [];

    /// <summary>Fails the replay of its input, as a broken target would.</summary>
    public bool fail;

    public void Press() => Record(null);

    public override void Replay(Trigger.InputType inputType)
    {
        if (fail) throw new InvalidOperationException("the probe was told to fail");
        replayed.Add((_time.frameCount, inputType));
        node.scene.FindComponent<ProbeLevel>()?.OnInput();
    }
}
