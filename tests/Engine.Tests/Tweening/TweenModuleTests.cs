/*
 * Runs tweens inside a headless engine runtime with the tween module added, so that the frame loop
 * drives them instead of direct Update calls. The tests check frame timing, resuming after an
 * await, and what becomes of tweens whose target component is destroyed. The module is added
 * before any tween is made, and the runtime is disposed before its temporary content.
 */
using Engine.Hosting;
using Engine.Scenes;
using Engine.Tasks;
using Engine.Tests.Support;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TweenModuleTests
{
    /// <summary>
    /// A real component, because the tests need its node to destroy and its cancellation token to
    /// await with.
    /// </summary>
    private sealed class Box : Component { public float value; }

    [Fact]
    public void Frame_tweens_follow_scaled_time_and_an_await_resumes_in_the_completing_frame()
    {
        using var content = new TempContent();
        using var rt = content.Runtime(composition: false);
        rt.AddModule(new TweenModule());
        var box = rt.scenes.CreateNode("A").AddComponent<Box>();
        int doneAt = -1;
        async Task Run()
        {
            await rt.tweens.To(() => box.value, v => box.value = v, 1f, 0.5f).SetEase(Ease.Linear).SetTarget(box).AwaitCompletion(box.destroyCancellationToken);
            doneAt = rt.time.frameCount;
        }
        rt.Invoke(() => Run().Forget(rt.log));
        rt.RunFrames(15);
        // Fifteen frames bring the 0.5 s tween halfway, so it completes on frame 30.
        Assert.Equal(0.5f, box.value, 3);
        rt.RunFrames(20);
        Assert.Equal(1f, box.value);
        // Further frames have run by now, so exactly 30 shows that the await resumed in the
        // completing frame and not one later.
        Assert.Equal(30, doneAt);
    }

    [Fact]
    public void A_destroyed_target_ends_its_tweens()
    {
        using var content = new TempContent();
        using var rt = content.Runtime(composition: false);
        rt.AddModule(new TweenModule());
        var box = rt.scenes.CreateNode("A").AddComponent<Box>();
        rt.tweens.To(() => box.value, v => box.value = v, 1f, 1f).SetTarget(box);
        rt.RunFrames(5);
        rt.scenes.Destroy(box.node);
        rt.RunFrames(2);
        // Taken two frames after the destroy call, when the tween should have ended. Any later
        // write would move the value away from it.
        float frozen = box.value;
        rt.RunFrames(10);
        Assert.Equal(frozen, box.value);
        Assert.False(rt.tweens.IsTweening(box));
    }

    [Fact]
    public void A_paused_tween_kept_for_later_goes_with_its_destroyed_target_and_holds_nothing()
    {
        using var content = new TempContent();
        using var rt = content.Runtime(composition: false);
        rt.AddModule(new TweenModule());
        var held = Keep(rt);
        rt.RunFrames(2);
        // A paused tween still counts as active, so the zero below comes from the destruction.
        Assert.Equal(1, rt.tweens.activeCount);

        rt.scenes.Destroy(((Box)held.Target!).node);
        rt.RunFrames(2);
        GC.Collect();
        GC.WaitForPendingFinalizers();

        Assert.Equal(0, rt.tweens.activeCount);
        // Fails if the manager still reaches the component through the tween's target or its
        // getter and setter closures.
        Assert.False(held.IsAlive);
    }

    // A tween built once and started over on each action, as the effects keep theirs.
    private static WeakReference Keep(Engine.Hosting.EngineRuntime rt)
    {
        var box = rt.scenes.CreateNode("Kept").AddComponent<Box>();
        rt.tweens.To(() => box.value, v => box.value = v, 1f, 1f).SetTarget(box).SetAutoKill(false).Pause();
        // Only a weak reference leaves this method. A strong local in the test itself could keep
        // the box alive through the collection.
        return new WeakReference(box);
    }
}
