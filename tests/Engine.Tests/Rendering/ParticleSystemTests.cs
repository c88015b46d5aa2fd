/*
 * Plays particle systems frame by frame on a headless runtime and checks emission, lifetime,
 * pausing, stopping, seeding and change over life. The tests configure a system through a setup
 * callback, call Play, run a number of frames and read the particles back. One frame advances the
 * clock by 1/60 second, so frame counts stand for exact times, such as 30 frames for half a
 * second. A second class starts and stops whole trees of systems on two threads at once, without
 * running frames.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// The setup runs right after the component is added, before any frame, so a system never
    /// simulates with its default settings.
    /// </summary>
    private static ParticleSystem System(RenderingFixture f, Action<ParticleSystem> setup)
    {
        var ps = f.Node("Effect", new Vector3(1, 2, 3)).AddComponent<ParticleSystem>();
        setup(ps);
        return ps;
    }

    [Fact]
    public void A_burst_emits_its_count_once_and_the_system_stops_when_the_last_particle_dies()
    {
        using var f = new RenderingFixture();
        // With no rate over time the burst is the only source of particles, and without randomness
        // all twelve live for exactly one second.
        var ps = System(f, p => { p.rateOverTime = 0; p.bursts = [new ParticleBurst { time = 0, count = 12 }]; p.duration = 0.5f; p.startLifetime = 1f; p.randomness = 0; });

        ps.Play();
        f.Runtime.RunFrame();
        Assert.Equal(12, ps.particleCount);
        Assert.True(ps.isPlaying);

        f.Runtime.RunFrames(30); // past the duration: no second burst
        Assert.Equal(12, ps.particleCount);
        Assert.False(ps.isEmitting);

        // 71 frames make about 1.18 seconds, past the one-second lifetime of particles born on the
        // first frame.
        f.Runtime.RunFrames(40);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void Emission_over_time_follows_the_rate_and_a_loop_fires_its_burst_every_cycle()
    {
        using var f = new RenderingFixture();
        // The ten-second lifetime and the high limit keep every particle alive, so the count
        // equals the number emitted. The burst fires at 0.25 and 0.75 seconds: 30 + 2 * 5 = 40,
        // with one either way for rounding at the frame edges.
        var ps = System(f, p => { p.rateOverTime = 30; p.looping = true; p.duration = 0.5f; p.startLifetime = 10f; p.randomness = 0; p.maxParticles = 1000; p.bursts = [new ParticleBurst { time = 0.25f, count = 5 }]; });
        ps.Play();
        f.Runtime.RunFrames(60); // one second: 30 over time, two cycles of 5

        Assert.InRange(ps.particleCount, 39, 41);
    }

    [Fact]
    public void Pause_freezes_stop_lets_particles_finish_and_clear_removes_them()
    {
        using var f = new RenderingFixture();
        var ps = System(f, p => { p.rateOverTime = 60; p.looping = true; p.startLifetime = 5; p.gravityModifier = 1; });
        ps.Play();
        f.Runtime.RunFrames(10);
        int count = ps.particleCount;
        // Gravity would change this position in any simulated frame, so an equal position later
        // proves that the pause holds movement as well as emission.
        var first = ps.particles[0].position;

        ps.Pause();
        f.Runtime.RunFrames(10);
        Assert.True(ps.isPaused);
        Assert.Equal(count, ps.particleCount);
        Assert.Equal(first, ps.particles[0].position);

        ps.Play();
        // Stopped before another frame runs, so resuming adds no particle. The lifetime of 5
        // seconds far exceeds the frames run here, so the count stays the same.
        ps.Stop();
        f.Runtime.RunFrames(5);
        Assert.False(ps.isEmitting);
        Assert.Equal(count, ps.particleCount);

        // Takes effect at once, without a frame. As emission has already ended, removing the last
        // particles also makes the system count as stopped.
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_node_going_inactive_takes_the_particles_with_it_and_coming_back_plays_afresh_only_when_set_to_play_on_awake(bool playOnAwake)
    {
        using var f = new RenderingFixture();
        var ps = System(f, p => { p.rateOverTime = 60; p.looping = true; p.startLifetime = 5; p.randomness = 0; p.playOnAwake = playOnAwake; });
        ps.Play();
        f.Runtime.RunFrames(30);
        // Paused with particles alive, so that a pause or particles carried over the deactivation
        // would show up below.
        ps.Pause();

        ps.node.SetActive(false);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);

        ps.node.SetActive(true);
        Assert.Equal(playOnAwake, ps.isPlaying);
        f.Runtime.RunFrames(6);
        if (!playOnAwake)
        {
            Assert.Equal(0, ps.particleCount);
            return;
        }
        // Played afresh: only what six frames emit, from the start of a new play.
        Assert.InRange(ps.particleCount, 5, 6);
        // Six frames make 0.1 seconds. A time carried over from the first play would already start
        // at 0.5.
        Assert.Equal(0.1f, ps.time, 3);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles_and_gravity_pulls_them_down()
    {
        using var f = new RenderingFixture();
        // Both systems get the same seed, and the randomness and sphere shape give that seed
        // something to decide. The start speed is 0, so the downward velocity checked below can
        // come only from gravity.
        void Setup(ParticleSystem p) { p.rateOverTime = 20; p.looping = true; p.shape = ParticleShape.Sphere; p.randomSeed = 42; p.gravityModifier = 2; p.startSpeed = 0; p.randomness = 0.5f; }
        var a = System(f, Setup);
        var b = System(f, Setup);
        a.Play();
        b.Play();
        f.Runtime.RunFrames(30);

        Assert.True(a.particleCount > 5);
        Assert.Equal(a.particles.ToArray(), b.particles.ToArray());
        Assert.All(a.particles.ToArray(), p => Assert.True(p.velocity.Y < 0));

        // Playing again after a stop replays the same particles.
        var before = a.particles.ToArray();
        // Clearing empties the system, which is why the particles were copied first. The next Play
        // must begin the random sequence again from the seed.
        a.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        a.Play();
        f.Runtime.RunFrames(30);
        Assert.Equal(before, a.particles.ToArray());
    }

    [Fact]
    public void Colour_and_size_change_over_each_life()
    {
        using var f = new RenderingFixture();
        var ps = System(f, p => { p.startColor = Color.White; p.endColor = Color.Clear; p.endSize = 3f; });
        // Age 1 of 2 is halfway through life. White fading to clear gives 0.5 in each channel, and
        // the size factor is halfway from 1 to 3, so 0.2 * 2 = 0.4.
        var particle = new Particle { size = 0.2f, lifetime = 2, age = 1 };

        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), ps.ColorAt(particle.normalizedAge));
        Assert.Equal(0.4f, ps.SizeAt(particle), 5);
    }
}

/// <summary>
/// Each thread works only on its own runtime's tree, so any failure has to come from state that the
/// systems share between runtimes.
/// </summary>
public class ParticleSystemThreadTests
{
    [Fact]
    public void Runtimes_on_two_threads_play_and_stop_their_own_systems_with_their_children()
    {
        using var a = new RenderingFixture();
        using var b = new RenderingFixture();
        var trees = new[] { Tree(a), Tree(b) };
        var failures = new string?[2];
        var workers = new Thread[2];
        // Holds both threads until each has arrived, so that their loops overlap.
        using var start = new Barrier(2);
        for (int w = 0; w < 2; w++)
        {
            // The lambda would otherwise capture the loop variable itself, which changes while the
            // threads start.
            int mine = w;
            workers[w] = new Thread(() =>
            {
                start.SignalAndWait();
                var tree = trees[mine];
                for (int round = 0; round < 20_000 && failures[mine] is null; round++)
                {
                    try
                    {
                        tree[0].Play();
                        // Play on the root must have reached every child by the time it returns,
                        // as no frame runs in between.
                        if (!Array.TrueForAll(tree, p => p.isPlaying)) failures[mine] = $"round {round}: not every system of the tree plays";
                        tree[0].Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
                        if (!Array.TrueForAll(tree, p => p.isStopped)) failures[mine] = $"round {round}: not every system of the tree stopped";
                    }
                    catch (Exception e) when (e is ArgumentException or InvalidOperationException)
                    {
                        // An exception that leaves a thread would end the test process, so these
                        // are kept as text for the main thread to assert on after Join.
                        failures[mine] = $"round {round}: {e.GetType().Name}";
                    }
                }
            });
            workers[w].Start();
        }
        foreach (var t in workers) t.Join();

        Assert.All(failures, Assert.Null);
    }

    /// <summary>
    /// The root comes first in the array, because the test calls Play and Stop only on index 0.
    /// </summary>
    private static ParticleSystem[] Tree(RenderingFixture f)
    {
        var root = f.Node("Effect");
        var systems = new List<ParticleSystem> { root.AddComponent<ParticleSystem>() };
        for (int i = 0; i < 3; i++)
        {
            var child = f.Node("Part" + i);
            child.SetParent(root);
            systems.Add(child.AddComponent<ParticleSystem>());
        }
        return [.. systems];
    }
}
