/*
 * Checks the waits of FrameTasks: where in the frame they resume, how delays treat the time scale,
 * and how cancellation, time-outs and errors end them. The tests start async local functions
 * inside rt.Invoke, hand the tasks to Forget, and advance time by running frames, so that nothing
 * depends on the real clock. Results come back through captured variables or a journal.
 */
using Engine.Core;
using Engine.Scenes;
using Engine.Tasks;
using Engine.Tests.Support;

namespace Engine.Tests.Tasks;

public class FrameTasksTests
{
    [Fact]
    public void Waits_resume_at_their_place_in_the_frame()
    {
        using var content = new TempContent();
        using var rt = content.Runtime(composition: false);
        var journal = new List<string>();
        // The three handlers mark fixed points in the frame, against which the resumed code can be
        // placed.
        rt.loop.Register(FramePhase.PhysicsSimulate, () => journal.Add("simulate"));
        rt.loop.Register(FramePhase.Update, () => journal.Add("update"));
        rt.loop.Register(FramePhase.FrameTweens, () => journal.Add("tweens"));

        async Task Run()
        {
            await rt.tasks.NextPhysicsStep();
            journal.Add("after physics");
            await rt.tasks.NextFrame();
            journal.Add("next frame");
        }

        rt.Invoke(() => Run().Forget(rt.log));
        rt.RunFrame();
        // The physics wait resumes in the frame it was asked in, right after the simulation and
        // before Update.
        Assert.Equal(["simulate", "after physics", "update", "tweens"], journal);
        journal.Clear();
        rt.RunFrame();
        // NextFrame was asked during the physics part of the first frame, yet it does not resume
        // in that frame's Update; it comes after the Update handlers of the second.
        Assert.Equal(["simulate", "update", "next frame", "tweens"], journal);
    }

    [Fact]
    public void Scaled_delay_follows_time_scale_and_unscaled_does_not()
    {
        using var content = new TempContent();
        using var rt = content.Runtime(composition: false);
        rt.time.timeScale = 0.5f;
        // The value -1 lies outside both ranges, so a delay that never resumes fails the test.
        int scaledAt = -1, unscaledAt = -1;
        async Task Scaled() { await rt.tasks.Delay(1f); scaledAt = rt.time.frameCount; }
        async Task Unscaled() { await rt.tasks.Delay(1f, ignoreTimeScale: true); unscaledAt = rt.time.frameCount; }
        rt.Invoke(() => { Scaled().Forget(rt.log); Unscaled().Forget(rt.log); });
        rt.RunFrames(200);
        // One second is about 60 frames here. At half speed the scaled delay needs twice as many,
        // about 120; a frame either way is allowed for rounding.
        Assert.InRange(unscaledAt, 59, 61);
        Assert.InRange(scaledAt, 119, 121);
    }

    [Fact]
    public void Destroying_a_component_cancels_its_waits()
    {
        using var content = new TempContent();
        using var rt = content.Runtime(composition: false);
        var node = rt.scenes.CreateNode("A");
        var c = node.AddComponent<Plain>();
        bool resumed = false, cancelled = false;
        async Task Run()
        {
            // The delay of 100 seconds cannot run out in five frames, so the wait can end here
            // through the component's token alone.
            try { await rt.tasks.Delay(100f, token: c.destroyCancellationToken); resumed = true; }
            catch (OperationCanceledException) { cancelled = true; }
        }
        rt.Invoke(() => Run().Forget(rt.log));
        rt.RunFrames(3);
        rt.scenes.Destroy(node);
        rt.RunFrames(2);
        Assert.True(cancelled);
        Assert.False(resumed);
        // A cancelled wait must also leave the pending list, or it would be kept for the rest of
        // its delay.
        Assert.Equal(0, rt.tasks.pendingCount);
    }

    [Fact]
    public void Wait_until_reports_a_time_out()
    {
        using var content = new TempContent();
        using var rt = content.Runtime(composition: false);
        // Null means the wait has not ended, which keeps it apart from false, a time-out;
        // Assert.False and Assert.True both fail on null.
        bool? result = null;
        int flag = 0;
        async Task Run(Func<bool> cond, float timeout) => result = await rt.tasks.WaitUntil(cond, timeout);
        rt.Invoke(() => Run(() => flag > 0, 0.5f).Forget(rt.log));
        // Forty frames are about 0.67 seconds, past the limit of 0.5.
        rt.RunFrames(40);
        Assert.False(result);
        result = null;
        rt.Invoke(() => Run(() => flag > 0, 5f).Forget(rt.log));
        rt.RunFrames(3);
        // Raised after three frames, far inside the limit of 5 seconds, so the wait must end with
        // true.
        flag = 1;
        rt.RunFrames(2);
        Assert.True(result);
    }

    [Fact]
    public void Forget_logs_errors_but_not_cancellation()
    {
        using var content = new TempContent();
        using var rt = content.Runtime(composition: false);
        // Awaiting first makes the method fail after Forget has taken the task, not before.
        async Task Fails() { await rt.tasks.NextFrame(); throw new InvalidOperationException("broken"); }
        async Task Cancelled() { await rt.tasks.NextFrame(); throw new OperationCanceledException(); }
        rt.Invoke(() => { Fails().Forget(rt.log); Cancelled().Forget(rt.log); });
        rt.RunFrames(2);
        Assert.Equal(1, rt.log.errorCount);
        Assert.True(rt.log.Contains("broken"));
    }

    [Fact]
    public void A_frame_of_waiting_tasks_allocates_nothing()
    {
        using var content = new TempContent();
        using var rt = content.Runtime(composition: false);
        // The state of an async method is allocated once per call and reused by its later awaits,
        // so a running loop should cost nothing per frame.
        async Task Loop() { while (true) await rt.tasks.NextFrame(); }
        rt.Invoke(() => { for (int i = 0; i < 20; i++) Loop().Forget(rt.log); });
        // Long enough for the runtime's own one-off work (tiered compilation of the loop) to be behind us.
        rt.RunFrames(300);
        Assert.Equal(0, AllocationMeter.BytesAllocatedBy(() => rt.RunFrames(100)));
    }

    private sealed class Plain : Component { }
}
