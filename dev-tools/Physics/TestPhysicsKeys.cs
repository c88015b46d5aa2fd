/*
 * Polls the keys every frame and runs the matching command on the TestPhysics that Awake looked
 * up; without one, Update does nothing.
 */
using Engine.Composition;
using Engine.Input;
using Engine.Scenes;

namespace Tests.Scripts;

/// <summary>The physics test's commands on keys, beside it; a key acts when it is released.</summary>
public sealed class TestPhysicsKeys : Component
{
    [Inject] private InputState _input = null!;

    /// <summary>
    /// The lambdas capture nothing and get the component as an argument, so one static table serves
    /// every instance.
    /// </summary>
    public static readonly (Key key, string command, Action<TestPhysics> run)[] Bindings =
    [
        (Key.Alpha1, nameof(TestPhysics.MovePosition), static t => t.MovePosition()),
        (Key.Alpha2, nameof(TestPhysics.MoveBody), static t => t.MoveBody()),
        (Key.Alpha3, nameof(TestPhysics.MoveBoth), static t => t.MoveBoth()),
    ];

    private TestPhysics? _test;

    protected override void Awake() => _test = GetComponent<TestPhysics>();

    protected override void Update()
    {
        if (_test is null) return;
        // The loop does not stop at a match: keys released in the same frame all run, in table
        // order.
        foreach (var (key, command, run) in Bindings)
        {
            if (!_input.GetKeyUp(key)) continue;
            log.Info(key + " \"" + command + "\"");
            run(_test);
        }
    }
}
