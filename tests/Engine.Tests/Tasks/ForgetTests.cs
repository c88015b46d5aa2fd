/*
 * Checks Forget on value tasks built with the .NET pooling method builder: errors reach the log,
 * cancellations do not, and repeated use settles at zero allocations. Step waits for one physics
 * step and then fails, cancels or writes its name; TwoSteps chains two of them. The tests start
 * them inside rt.Invoke and drive them by running frames.
 */
using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Tasks;
using Engine.Tests.Support;

namespace Engine.Tests.Tasks;

public class ForgetTests
{
    /// <summary>
    /// This builder reuses the object behind the async method once its result is taken, so a
    /// returned ValueTask may be consumed just once.
    /// </summary>
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
    private static async ValueTask Step(FrameTasks tasks, List<string> journal, string name, bool fails = false, bool cancelled = false)
    {
        await tasks.NextPhysicsStep();
        if (fails) throw new InvalidOperationException(name + " broke");
        if (cancelled) throw new OperationCanceledException();
        journal.Add(name);
    }

    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
    private static async ValueTask TwoSteps(FrameTasks tasks, List<string> journal)
    {
        await Step(tasks, journal, "first").ConfigureAwait(false);
        journal.Add("between");
        await Step(tasks, journal, "second").ConfigureAwait(false);
    }

    [Fact]
    public void A_forgotten_value_task_logs_its_error_but_not_its_cancellation_in_the_frame_it_ends()
    {
        using var content = new TempContent();
        using var rt = content.Runtime(composition: false);
        var journal = new List<string>();
        rt.Invoke(() =>
        {
            Step(rt.tasks, journal, "broken", fails: true).Forget(rt.log);
            Step(rt.tasks, journal, "cancelled", cancelled: true).Forget(rt.log);
            TwoSteps(rt.tasks, journal).Forget(rt.log);
        });
        rt.RunFrame();
        // The cancelled step ended in the same frame, so a count of 1 shows it was left out.
        Assert.Equal(1, rt.log.errorCount);
        Assert.True(rt.log.Contains("broken broke"));
        // a pooled step awaited without its context goes on in the same frame, as a task's would
        Assert.Equal(["first", "between"], journal.Take(2));
    }

    [Fact]
    public void Forgetting_pooled_steps_one_after_another_allocates_nothing_once_warm()
    {
        using var content = new TempContent();
        using var rt = content.Runtime(composition: false);
        // Room for the entries up front, so the list does not grow while allocations are measured.
        var journal = new List<string>(1024);
        var start = () => TwoSteps(rt.tasks, journal).Forget(rt.log);
        // The runtime's pool keeps one state per thread for sure (more only by chance, per processor): the ball's
        // and the level's steps run one at a time.
        void Round()
        {
            rt.Invoke(start);
            // The two steps need a physics step each, which takes two frames; the third is slack,
            // so that nothing is pending when the next round starts.
            rt.RunFrames(3);
            journal.Clear();
        }
        for (int i = 0; i < 50; i++) Round();

        Assert.Equal(0, AllocationMeter.BytesAllocatedBy(() =>
        {
            for (int i = 0; i < 20; i++) Round();
        }));
    }
}
