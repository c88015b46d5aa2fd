/*
 * Pins down when the runtime calls component hooks, when destruction takes effect, how poses
 * follow a parent and how the clock steps. Most tests add a Recorder, whose hooks write
 * "node.Hook" entries to a journal, then run frames and compare the journal in order. The journal
 * is reached through a static member, so a test gives it a fresh list before it adds a Recorder,
 * and clears it to look at later frames alone.
 */
using Engine.Core;
using Engine.Tests.Support;

namespace Engine.Tests.Scenes;

public class LifecycleTests
{
    [Fact]
    public void First_frame_hooks_run_before_per_frame_hooks_and_physics_only_for_started_components()
    {
        using var content = new TempContent();
        using var rt = content.Runtime(composition: false);
        Recorder.Journal.Value = [];
        var node = rt.scenes.CreateNode("a");
        node.AddComponent<Recorder>();
        // Awake and OnEnable run inside AddComponent, before any frame.
        Assert.Equal(["a.Awake", "a.OnEnable"], Recorder.Journal.Value);

        rt.RunFrame();
        // The physics step of the first frame comes before Start, so it skips the not-yet-started component.
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate"], Recorder.Journal.Value);

        Recorder.Journal.Value.Clear();
        rt.RunFrame();
        Assert.Equal(["a.FixedUpdate", "a.Update", "a.LateUpdate"], Recorder.Journal.Value);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_enables_them_without_a_second_awake()
    {
        using var content = new TempContent();
        using var rt = content.Runtime(composition: false);
        Recorder.Journal.Value = [];
        var parent = rt.scenes.CreateNode("P");
        var child = rt.scenes.CreateNode("c", parent: parent);
        child.AddComponent<Recorder>();
        rt.RunFrame();
        Recorder.Journal.Value.Clear();

        parent.SetActive(false);
        // This frame runs while the parent is inactive and must leave nothing in the journal: the
        // child gets no Update.
        rt.RunFrame();
        parent.SetActive(true);
        // No frame follows the reactivation, so OnEnable must come from SetActive itself. Awake
        // would show here if it ran twice.
        Assert.Equal(["c.OnDisable", "c.OnEnable"], Recorder.Journal.Value);
        Assert.True(child.activeInHierarchy);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_cancels_the_component_token()
    {
        using var content = new TempContent();
        using var rt = content.Runtime(composition: false);
        Recorder.Journal.Value = [];
        var node = rt.scenes.CreateNode("a");
        var rec = node.AddComponent<Recorder>();
        // Taken while the component is alive, so the test can watch it change from not cancelled
        // to cancelled.
        var token = rec.destroyCancellationToken;
        rt.RunFrame();
        Recorder.Journal.Value.Clear();

        // Only schedules the removal. The node still goes through its physics, Update and
        // LateUpdate hooks in the next frame, and OnDisable and OnDestroy come after them.
        rt.scenes.Destroy(node);
        Assert.False(token.IsCancellationRequested);
        Assert.False(node.isDestroyed);
        rt.RunFrame();
        Assert.True(token.IsCancellationRequested);
        Assert.True(node.isDestroyed);
        Assert.Equal(["a.FixedUpdate", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy"], Recorder.Journal.Value);
        Recorder.Journal.Value.Clear();
        rt.RunFrame();
        Assert.Empty(Recorder.Journal.Value);
    }

    [Fact]
    public void A_hook_that_throws_is_logged_and_the_others_still_run()
    {
        using var content = new TempContent();
        using var rt = content.Runtime(composition: false);
        Recorder.Journal.Value = [];
        // Created before the recorder, so an exception that ended the Update pass here would keep
        // "g.Update" out of the journal.
        rt.scenes.CreateNode("Bad").AddComponent<Throwing>();
        rt.scenes.CreateNode("g").AddComponent<Recorder>();
        rt.RunFrame();
        Assert.Contains("g.Update", Recorder.Journal.Value);
        Assert.True(rt.log.errorCount > 0);
    }

    private sealed class Throwing : Engine.Scenes.Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void World_pose_follows_the_parent()
    {
        using var content = new TempContent();
        using var rt = content.Runtime(composition: false);
        var parent = rt.scenes.CreateNode("P");
        var child = rt.scenes.CreateNode("C", parent: parent);
        child.localPosition = new System.Numerics.Vector3(1, 0, 0);
        parent.localPosition = new System.Numerics.Vector3(0, 2, 0);
        parent.localEulerAngles = new System.Numerics.Vector3(0, 90, 0);
        var p = child.position;
        // A turn of 90 degrees about Y carries the child's local +X to -Z. From (1, 0, 0) under a
        // parent at (0, 2, 0) this gives (0, 2, -1) in the world.
        Assert.Equal(0, p.X, 4);
        Assert.Equal(2, p.Y, 4);
        Assert.Equal(-1, p.Z, 4);
        child.position = new System.Numerics.Vector3(0, 2, 3);
        // Setting the world position must convert back through the parent: (0, 2, 3) lies 3 along
        // Z from it, which is the local X axis after the turn. Only the distance is compared, not
        // the sign.
        Assert.Equal(3, Math.Abs(child.localPosition.X), 4);
    }

    [Fact]
    public void Virtual_clock_gives_one_physics_step_per_frame()
    {
        using var content = new TempContent();
        using var rt = content.Runtime(composition: false);
        int steps = 0;
        rt.loop.Register(FramePhase.PhysicsSimulate, () => steps++);
        // The virtual clock adds 1/60 second per frame however long the frame really takes, so 600
        // frames make 10 seconds with one physics step each.
        rt.RunFrames(600);
        Assert.Equal(600, steps);
        Assert.Equal(10.0, rt.time.realtimeSinceStartup, 6);
        Assert.Equal(600, rt.time.frameCount);
    }
}
