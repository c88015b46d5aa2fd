/*
 * Checks PooledTaskMethodBuilder, which backs async ValueTask methods with reused boxes. Pooled
 * methods must behave like ordinary tasks: resume at the same point of the frame, hand errors to
 * the awaiting code or to the log, and refuse to be read early or twice. They must also run
 * without allocating once the pool is warm, even when another thread uses pooled methods too.
 * PooledStep and TwoPooledSteps are the methods under test, TaskStep and TwoTaskSteps their plain
 * Task twins for comparison, and WarmRounds prepares the repeated load for the allocation tests.
 */
using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Scenes;
using Engine.Tasks;
using Engine.Tests.Support;

namespace Engine.Tests.Tasks;

public class PooledTaskTests
{
    /// <summary>
    /// The attribute selects the builder for this one method. The flags choose how it ends after
    /// the physics wait; an entry in the journal means it ended normally.
    /// </summary>
    [AsyncMethodBuilder(typeof(PooledTaskMethodBuilder))]
    private static async ValueTask PooledStep(FrameTasks tasks, List<string> journal, string name, bool fails = false, bool cancelled = false)
    {
        await tasks.NextPhysicsStep();
        if (fails) throw new InvalidOperationException(name + " broke");
        if (cancelled) throw new OperationCanceledException();
        journal.Add(name);
    }

    /// <summary>
    /// Must stay in step with PooledStep's normal path, or the comparison of the two journals means
    /// nothing.
    /// </summary>
    private static async Task TaskStep(FrameTasks tasks, List<string> journal, string name)
    {
        await tasks.NextPhysicsStep();
        journal.Add(name);
    }

    [AsyncMethodBuilder(typeof(PooledTaskMethodBuilder))]
    private static async ValueTask TwoPooledSteps(FrameTasks tasks, List<string> journal)
    {
        // Awaited without ConfigureAwait(false), unlike a similar method for the .NET builder, so
        // this also covers resuming when a context is captured.
        await PooledStep(tasks, journal, "first");
        journal.Add("after first");
        await PooledStep(tasks, journal, "second");
        journal.Add("after second");
    }

    private static async Task TwoTaskSteps(FrameTasks tasks, List<string> journal)
    {
        await TaskStep(tasks, journal, "first");
        journal.Add("after first");
        await TaskStep(tasks, journal, "second");
        journal.Add("after second");
    }

    /// <summary>
    /// A round of six pooled methods side by side, forgotten, run to their end; warmed twenty times, so that the
    /// pools hold what a round needs. The delegates are made once: a round itself allocates nothing of the test's.
    /// </summary>
    private static Action WarmRounds(Engine.Hosting.EngineRuntime rt)
    {
        // A round adds 6 times 4 entries, 24 in all, and clears them at its end, so the list never
        // has to grow.
        var journal = new List<string>(1024);
        var start = () =>
        {
            for (int i = 0; i < 6; i++) TwoPooledSteps(rt.tasks, journal).Forget(rt.log);
        };
        var round = () =>
        {
            rt.Invoke(start);
            // Both steps of a method end within two frames; the third leaves room for the boxes to
            // return before the next round.
            rt.RunFrames(3);
            journal.Clear();
        };
        for (int i = 0; i < 20; i++) round();
        return round;
    }

    [Fact]
    public void Awaiting_a_pooled_method_resumes_where_awaiting_a_task_does()
    {
        // Builds a fresh runtime for each variant, so both start from the same frame state. The
        // argument is a factory because the tasks and the journal do not exist until Run has made
        // them.
        List<string> Run(Func<FrameTasks, List<string>, Action> start)
        {
            using var content = new TempContent();
            using var rt = content.Runtime(composition: false);
            var journal = new List<string>();
            rt.loop.Register(FramePhase.PhysicsSimulate, () => journal.Add("simulate"));
            rt.loop.Register(FramePhase.Update, () => journal.Add("update"));
            rt.Invoke(start(rt.tasks, journal));
            rt.RunFrames(2);
            return journal;
        }

        var pooled = Run((tasks, journal) => () => TwoPooledSteps(tasks, journal).Forget(null));
        var task = Run((tasks, journal) => () => TwoTaskSteps(tasks, journal).Forget(null));

        // The task version sets the standard; the literal list below then pins the order itself,
        // in case both should change together.
        Assert.Equal(task, pooled);
        // inline, in the physics phase that ended the inner step: not posted to a later frame
        Assert.Equal(["simulate", "first", "after first", "update", "simulate", "second", "after second", "update"], pooled);
    }

    [Fact]
    public void A_forgotten_pooled_method_logs_its_error_but_not_its_cancellation()
    {
        using var content = new TempContent();
        using var rt = content.Runtime(composition: false);
        var journal = new List<string>();
        rt.Invoke(() =>
        {
            PooledStep(rt.tasks, journal, "broken", fails: true).Forget(rt.log);
            PooledStep(rt.tasks, journal, "cancelled", cancelled: true).Forget(rt.log);
        });
        rt.RunFrame();

        // Both steps end in this one frame, and the cancelled one must not raise the count to 2.
        Assert.Equal(1, rt.log.errorCount);
        Assert.True(rt.log.Contains("broken broke"));
    }

    [Fact]
    public void An_awaited_pooled_method_hands_its_error_to_the_awaiting_code()
    {
        using var content = new TempContent();
        using var rt = content.Runtime(composition: false);
        var journal = new List<string>();
        string? caught = null;
        // The error is caught here, so the outer task ends normally and Forget has nothing to log.
        // An error count of 0 therefore shows that the inner failure was not reported a second
        // time.
        async Task Outer()
        {
            try
            {
                await PooledStep(rt.tasks, journal, "inner", fails: true);
            }
            catch (InvalidOperationException e)
            {
                caught = e.Message;
            }
        }
        rt.Invoke(() => Outer().Forget(rt.log));
        rt.RunFrame();

        Assert.Equal("inner broke", caught);
        Assert.Equal(0, rt.log.errorCount);
    }

    [Fact]
    public void Pooled_methods_running_side_by_side_and_forgotten_allocate_nothing_once_warm()
    {
        using var content = new TempContent();
        using var rt = content.Runtime(composition: false);
        // Warming happens before the measurement, as filling the pool does allocate.
        var round = WarmRounds(rt);

        Assert.Equal(0, AllocationMeter.BytesAllocatedBy(() =>
        {
            for (int i = 0; i < 20; i++) round();
        }));
    }

    [Fact]
    public void A_second_await_or_an_early_result_fails_and_leaves_the_pool_sound()
    {
        using var content = new TempContent();
        using var rt = content.Runtime(composition: false);
        var journal = new List<string>();
        InvalidOperationException? early = null, second = null;
        rt.Invoke(() =>
        {
            // The value task is kept in a variable so that it can be asked for its result three
            // times: too early, by Forget, and again after the end.
            var step = PooledStep(rt.tasks, journal, "once");
            // The step is still waiting for physics. The failed call must leave it intact, since
            // Forget takes it on the next line.
            early = Assert.Throws<InvalidOperationException>(() => step.GetAwaiter().GetResult());
            step.Forget(rt.log);
            // This wait is registered after the step's own, and so its callback finds the step
            // already ended in the same physics phase.
            rt.tasks.NextPhysicsStep().GetAwaiter().OnCompleted(() =>
            {
                // the step has ended and been taken by Forget: asking again must not return its box a second time
                second = Assert.Throws<InvalidOperationException>(() => step.GetAwaiter().GetResult());
                // two new steps running at once must each have a box of their own
                PooledStep(rt.tasks, journal, "a").Forget(rt.log);
                // If the second read had put the box back twice, "a" and "b" could be given the
                // same one and overwrite each other's state.
                PooledStep(rt.tasks, journal, "b").Forget(rt.log);
            });
        });
        // The first frame ends "once" and starts the other two, which need the physics step of the
        // next.
        rt.RunFrames(3);

        Assert.NotNull(early);
        // Shows that the callback really ran; without it, a callback that was never called would
        // go unnoticed here.
        Assert.NotNull(second);
        Assert.Equal(["once", "a", "b"], journal);
        Assert.Equal(0, rt.log.errorCount);
    }

    [Fact]
    public void A_runtime_on_another_thread_takes_nothing_from_a_warm_pool()
    {
        using var content = new TempContent();
        using var rt = content.Runtime(composition: false);
        var round = WarmRounds(rt);

        // Another runtime, on its own thread, starts steps that stay waiting: they hold their boxes and watchers.
        using var otherContent = new TempContent();
        // Declared outside the thread so that the runtime outlives it and is disposed after the
        // measurement, keeping its steps waiting until then.
        Engine.Hosting.EngineRuntime? other = null;
        var otherThread = new Thread(() =>
        {
            other = otherContent.Runtime(composition: false);
            var otherJournal = new List<string>();
            other.Invoke(() =>
            {
                // No frame is run on this runtime, so the 12 outer methods and their 12 inner
                // steps stay pending. That is twice the load of a round, enough to show up if the
                // threads drew on the same warm boxes.
                for (int i = 0; i < 12; i++) TwoPooledSteps(other.tasks, otherJournal).Forget(other.log);
            });
        });
        otherThread.Start();
        // The other thread must be done before measuring, so that its steps already hold what they
        // took.
        otherThread.Join();

        Assert.Equal(0, AllocationMeter.BytesAllocatedBy(() =>
        {
            for (int i = 0; i < 5; i++) round();
        }));
        other?.Dispose();
    }
}
