/*
 * Polls the input each frame for released keys and runs the matching rows of one static table on
 * the simulator looked up in Awake, so a new command needs only a new row.
 */
using Engine.Composition;
using Engine.Input;
using Engine.Scenes;

namespace Tests.Scripts;

/// <summary>The UI simulator's development commands on keys, beside the simulator; a key acts when it is released.</summary>
public sealed class LevelUiSimulatorKeys : Component
{
    [Inject] private InputState _input = null!;

    /// <summary>
    /// The delegates capture nothing and take the simulator as an argument, so one table serves all
    /// instances.
    /// </summary>
    public static readonly (Key key, string command, Action<LevelUiSimulator> run)[] Bindings =
    [
        (Key.Alpha1, nameof(LevelUiSimulator.TestWinNoMedal), static s => s.TestWinNoMedal()),
        (Key.Alpha2, nameof(LevelUiSimulator.TestWinBronze), static s => s.TestWinBronze()),
        (Key.Alpha3, nameof(LevelUiSimulator.TestWinGold), static s => s.TestWinGold()),
        (Key.I, nameof(LevelUiSimulator.TestInitLevel), static s => s.TestInitLevel()),
        (Key.S, nameof(LevelUiSimulator.SignalScoreChanged), static s => s.SignalScoreChanged()),
        (Key.Up, nameof(LevelUiSimulator.IncreaseScore), static s => s.IncreaseScore()),
        (Key.Down, nameof(LevelUiSimulator.DecreaseScore), static s => s.DecreaseScore()),
    ];

    private LevelUiSimulator? _simulator;

    protected override void Awake() => _simulator = GetComponent<LevelUiSimulator>();

    protected override void Update()
    {
        // With no simulator found, the keys do nothing.
        if (_simulator is null) return;
        // No early exit: Up and Down released in one frame both run, in table order, taking a
        // score of 2 to 3 and back.
        foreach (var (key, command, run) in Bindings)
        {
            if (!_input.GetKeyUp(key)) continue;
            log.Info(key + " \"" + command + "\"");
            run(_simulator);
        }
    }
}
