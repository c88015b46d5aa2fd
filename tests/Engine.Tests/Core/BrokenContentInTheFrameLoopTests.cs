/*
 * Checks which errors stop a run and which are only logged. Small components each load a missing
 * palette from a different place: a hook, a forgotten task, a tween callback or a trigger
 * callback. The theory adds one of them to a physics world, runs frames and expects a
 * ContentException to come out of RunFrames with the log free of errors. The closing test throws
 * an ordinary exception from Update instead and expects the opposite: one logged error, and frames
 * that go on.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tasks;
using Engine.Tests.Physics;
using Engine.Tweening;

namespace Engine.Tests.Core;

/// <summary>
/// Every place the frame loop keeps going after an error (hooks, physics callbacks, tween callbacks, forgotten
/// tasks) lets a broken content file through to the caller of the frames instead: a missing resource read lazily
/// there ends the run with its one line, and is not also logged.
/// </summary>
public class BrokenContentInTheFrameLoopTests
{
    private const string Missing = "Assets/Resources/Palettes/Nowhere.json: the file is missing";

    private static void LoadMissing(Component c) => c.services.Get<Engine.Application.Resources>().Load<Palette>("Palettes/Nowhere");

    public sealed class LoadsInStart : Component
    {
        protected internal override void Start() => LoadMissing(this);
    }

    public sealed class LoadsInUpdate : Component
    {
        public int updates;

        protected internal override void Update()
        {
            // Fails on the third update, so two frames pass normally before the error.
            if (++updates == 3) LoadMissing(this);
        }
    }

    public sealed class LoadsInATaskAfterAWait : Component
    {
        protected internal override void Start() => Work().Forget(log);

        private async Task Work()
        {
            // The wait moves the failure out of Start: the exception is raised when the task is
            // resumed in a later frame, where no caller of Start is on the stack.
            await services.Get<Engine.Tasks.FrameTasks>().NextFrame();
            LoadMissing(this);
        }
    }

    public sealed class LoadsInATaskBeforeAnyWait : Component
    {
        /// <summary>
        /// The task has already failed when Forget receives it, so the error must be found there
        /// and not in a later resumption.
        /// </summary>
        protected internal override void Start() => Work().Forget(log);

#pragma warning disable CS1998 // fails before it ever awaits, as a task that finds its file missing at once
        private async Task Work() => LoadMissing(this);
#pragma warning restore CS1998
    }

    public sealed class LoadsInATweenCallback : Component
    {
        private float _value;

        /// <summary>
        /// The tween lasts 0.1 seconds, well within the 120 frames the test runs, so the completion
        /// callback is reached.
        /// </summary>
        protected internal override void Start() => services.Get<Engine.Tweening.TweenManager>().To(() => _value, v => _value = v, 1f, 0.1f).OnComplete(() => LoadMissing(this));
    }

    public sealed class LoadsWhenEntered : Component, ITriggerEnterHandler
    {
        public void OnTriggerEnter(Collider other) => LoadMissing(this);
    }

    public static TheoryData<string> Places() => ["start", "update", "task after a wait", "task before any wait", "tween callback", "trigger callback"];

    [Theory]
    [MemberData(nameof(Places))]
    public void A_missing_file_read_there_reaches_the_caller_of_the_frames(string place)
    {
        using var f = new PhysicsWorldFixture();
        f.rt.AddModule(new TweenModule());
        var node = f.rt.scenes.CreateNode("Reader");
        switch (place)
        {
            case "start": node.AddComponent<LoadsInStart>(); break;
            case "update": node.AddComponent<LoadsInUpdate>(); break;
            case "task after a wait": node.AddComponent<LoadsInATaskAfterAWait>(); break;
            case "task before any wait": node.AddComponent<LoadsInATaskBeforeAnyWait>(); break;
            case "tween callback": node.AddComponent<LoadsInATweenCallback>(); break;
            // The trigger callback needs a real overlap. The ball starts at x = -2 and moves at 4
            // units a second without gravity, so its centre reaches the gate at x = 0 after half a
            // second.
            default:
                f.Trigger("Gate", new Vector3(0, 0.5f, 0), new Vector3(0.5f, 1, 2)).AddComponent<LoadsWhenEntered>();
                var ball = f.Ball("Ball", new Vector3(-2, 0.5f, 0));
                ball.useGravity = false;
                ball.velocity = new Vector3(4, 0, 0);
                break;
        }

        // Throws accepts exactly ContentException, so an exception wrapped in another type on its
        // way out would fail the test.
        var e = Assert.Throws<ContentException>(() => f.rt.RunFrames(120));

        Assert.Equal(Missing, e.Message);
        Assert.Equal(0, f.rt.log.errorCount);
    }

    public sealed class Faulty : Component
    {
        public int updates;

        protected internal override void Update()
        {
            // The counter goes up before the throw, so the failing call is counted too; five
            // updates in five frames show that the component was still called after its error.
            if (++updates == 2) throw new InvalidOperationException("a bug, not a broken file");
        }
    }

    [Fact]
    public void Any_other_error_in_a_hook_is_logged_with_its_stack_and_the_frames_go_on()
    {
        using var f = new PhysicsWorldFixture();
        var faulty = f.rt.scenes.CreateNode("Faulty").AddComponent<Faulty>();

        f.rt.RunFrames(5);

        Assert.Equal(5, faulty.updates);
        var error = Assert.Single(f.rt.log.entries, e => e.level == Engine.Core.LogLevel.Error);
        Assert.Contains("a bug, not a broken file", error.message, StringComparison.Ordinal);
        // Stack trace lines in .NET begin with this indented "at", so finding it shows that the
        // trace was logged and not the message alone.
        Assert.Contains("   at ", error.message, StringComparison.Ordinal);
    }
}
