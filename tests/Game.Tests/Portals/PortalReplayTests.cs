using System.Numerics;
using Engine.Rendering;
using Game.Booster;
using Game.Level;
using Game.Recorder;
using Game.Tests.Audio;
using static Game.Tests.Portals.PortalCourse;

namespace Game.Tests.Portals;

/// <summary>A portal passage seen and heard again in the replay after the win, forward and rewound, from what was recorded.</summary>
public class PortalReplayTests
{
    private readonly record struct Sample(float time, bool shown, Vector3 ball, bool trailOn, Vector3 trail, int burst);

    [Fact]
    public void The_replay_shows_the_ball_hidden_then_at_the_exit_and_the_trail_as_recorded_forward_and_rewound_with_no_live_trail()
    {
        using var course = Open(OneWayPair());
        var recorder = course.Host.Resolve<GameRecorderService>();
        var gateFx = course.Node("GateA").GetComponent<PortalGateFx>()!;
        var trail = gateFx.trailFx!;
        var trailParticles = trail.node.GetComponentInChildren<ParticleSystem>(includeInactive: true)!;
        var burst = course.Node("GateA/Burst").GetComponent<ParticleSystem>()!;
        var signals = course.RecordPortalSignals();

        // The live run: where the ball was hidden, and where it came out.
        course.Launch();
        course.Host.RunUntil(() => signals.Count == 1, 120, "the ball entering gate A");
        course.Host.RunFrames(2);
        var hiddenAt = course.BallNode.position;
        course.Host.RunUntil(() => course.Level.playerHasWon, 600, "the win");
        Assert.Equal(2, signals.Count);
        signals.Clear();

        course.Host.RunUntil(() => recorder.state == GameRecorderService.State.Replaying, 600, "the replay");
        var forward = Watch(course, recorder, trail, trailParticles, burst, () => recorder.state != GameRecorderService.State.Replaying, out bool liveTrail);
        Assert.False(liveTrail);
        AssertPassage(forward, hiddenAt, course.ExitPoint("GateB"));
        Assert.Equal([BoosterReactEvent.SubType.StartTeleportation, BoosterReactEvent.SubType.EndTeleportation], Replayed(signals));
        Assert.All(signals, s => Assert.True(s.signal.isReplay));

        // Rewound from the end, the same passage runs backwards: out at B, hidden, then before A.
        course.Host.RunUntil(() => recorder.state == GameRecorderService.State.Replaying, 600, "the replay again");
        course.Host.RunUntil(() => recorder.currentTime > recorder.endTime - 0.3f, 600, "the end of the replay");
        course.Host.Invoke(recorder.IncreaseRewindSpeed);
        signals.Clear();
        var rewound = Watch(course, recorder, trail, trailParticles, burst, () => recorder.state != GameRecorderService.State.Replaying, out liveTrail);
        Assert.False(liveTrail);
        rewound.Reverse();
        AssertPassage(rewound, hiddenAt, course.ExitPoint("GateB"));
        Assert.Equal([BoosterReactEvent.SubType.EndTeleportation, BoosterReactEvent.SubType.StartTeleportation], Replayed(signals));
    }

    [Fact]
    public void A_passage_is_heard_live_and_again_in_the_replay_rewound_ones_reversed()
    {
        using var course = Open(OneWayPair());
        var recorder = course.Host.Resolve<GameRecorderService>();
        var sounds = course.Host.Sounds;
        int from = sounds.records.Count;
        course.Launch();
        course.Host.RunUntil(() => course.Level.playerHasWon, 600, "the win");
        Assert.Equal(["SFX/PortalGateStartTeleportation", "SFX/PortalGateEndTeleportation"], Portal(sounds.Started(from)));

        course.Host.RunUntil(() => recorder.state == GameRecorderService.State.Replaying, 600, "the replay");
        from = sounds.records.Count;
        course.Host.RunUntil(() => recorder.currentTime > recorder.endTime - 0.3f, 600, "the end of the replay");
        Assert.Equal(["SFX/PortalGateStartTeleportation", "SFX/PortalGateEndTeleportation"], Portal(sounds.Started(from)));

        course.Host.Invoke(recorder.IncreaseRewindSpeed);
        from = sounds.records.Count;
        course.Host.RunUntil(() => recorder.state != GameRecorderService.State.Replaying, 600, "the rewind to the start");
        // Backwards, the way out sounds as the way in did, and the way in as the way out.
        Assert.Equal(["SFX/PortalGateStartTeleportation", "SFX/PortalGateEndTeleportation"], Portal(sounds.Started(from)));
    }

    // Each recorded signal comes once per pass, though one caught in a physics step is stamped on the boundary of
    // two frames' replay windows.
    private static List<BoosterReactEvent.SubType> Replayed(List<PortalSignal> signals) => [.. signals.Select(s => s.signal.subType)];

    private static List<string> Portal(List<string> started) => [.. started.Where(name => name.StartsWith("SFX/PortalGate", StringComparison.Ordinal))];

    private static List<Sample> Watch(PortalCourse course, GameRecorderService recorder, PortalTrailFx trail, ParticleSystem trailParticles, ParticleSystem burst, Func<bool> until, out bool liveTrail)
    {
        var samples = new List<Sample>();
        liveTrail = false;
        for (int i = 0; i < 1200 && !until(); i++)
        {
            course.Host.RunFrames(1);
            liveTrail |= trail.animationInProgress;
            samples.Add(new Sample(recorder.currentTime, course.Renderer.enabled, course.BallNode.position, trailParticles.node.activeSelf, trail.node.position, burst.particleCount));
        }
        Assert.True(until(), "the replay ran on");
        return samples;
    }

    // In play order: the ball shown before A, then hidden where it went in, then shown at B's exit; the trail lit
    // while the ball is hidden, from A to B.
    private static void AssertPassage(List<Sample> samples, Vector3 hiddenAt, Vector3 exitPoint)
    {
        int firstHidden = samples.FindIndex(s => !s.shown);
        int lastHidden = samples.FindLastIndex(s => !s.shown);
        Assert.True(firstHidden > 0, "the ball is hidden at some point of the replay, after being shown");
        Assert.True(lastHidden < samples.Count - 1);
        for (int i = firstHidden; i <= lastHidden; i++)
        {
            Assert.False(samples[i].shown, "one hidden stretch, at " + samples[i].time);
            Assert.True(Vector3.Distance(hiddenAt, samples[i].ball) < 0.1f, $"hidden where it went in: {samples[i].ball} at {samples[i].time}");
        }
        Assert.True(samples[firstHidden - 1].ball.X < GateAPosition.X, "before the passage the ball comes towards A: " + samples[firstHidden - 1].ball);
        Assert.True(Vector3.Distance(exitPoint, samples[lastHidden + 1].ball) < 0.1f, "after it the ball is at B's exit: " + samples[lastHidden + 1].ball);
        var lit = samples.Where(s => s.trailOn).ToList();
        Assert.NotEmpty(lit);
        Assert.Contains(lit, s => Vector3.Distance(GateAPosition, s.trail) < 0.5f);
        Assert.Contains(lit, s => Vector3.Distance(GateBPosition, s.trail) < 0.5f);
        Assert.False(samples[0].trailOn);
        Assert.False(samples[^1].trailOn);
        // The entry's burst goes off from the replayed signal, as the ball vanishes.
        Assert.Equal(0, samples[0].burst);
        Assert.True(samples.Skip(Math.Max(0, firstHidden - 4)).Take(8).Any(s => s.burst > 0), "the entry's burst plays as the ball vanishes");
    }
}
