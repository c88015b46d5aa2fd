using Engine.Hosting;
using Engine.Rendering;
using Game.Level;
using Game.Puzzle;
using Game.Tests.Taps;

namespace Game.Tests.Effects;

[Collection(TapCollection.Name)]
public class BallEffectsTests
{
    /// <summary>Pulses the halo starts over the next two seconds.</summary>
    private static int PulsesInTwoSeconds(PlayedLevel play, string halo)
    {
        var system = play.Node("Ball/" + halo).GetComponent<ParticleSystem>()!;
        int pulses = 0;
        for (int frame = 0; frame < 120; frame++)
        {
            play.Game.RunFrames(1);
            // one particle per pulse, born in the frame that just ran
            foreach (var p in system.particles)
                if (p.age <= 1f / 60f + 1e-4f) pulses++;
        }
        return pulses;
    }

    [Fact]
    public void The_waiting_ball_s_halo_beats_faster_once_the_player_s_taps_have_spent_all_the_energy()
    {
        using var play = PlayedLevel.Open().RunToUserPlaying();
        var flights = play.Game.Record<EnergyFxAnimatorEvent>();
        Assert.True(play.Node("Ball/NormalPulse").activeInHierarchy);
        Assert.False(play.Node("Ball/FastPulse").activeInHierarchy);
        int normal = PulsesInTwoSeconds(play, "NormalPulse");

        play.Tap(PlayedLevel.Bridge);
        play.Game.RunUntil(() => flights.Count == 2, 120, "the first point spent");
        play.Tap(PlayedLevel.Bridge);
        play.Game.RunUntil(() => play.Score == 0, 120, "the last point spent");

        Assert.False(play.Node("Ball/NormalPulse").activeInHierarchy);
        Assert.True(play.Node("Ball/FastPulse").activeInHierarchy);
        int fast = PulsesInTwoSeconds(play, "FastPulse");
        Assert.InRange(normal, 1, 2);
        Assert.InRange(fast, 4, 6);
        // drawn around the ball, wider than it
        var ball = play.Node("Ball");
        var drawn = play.Game.Runtime.rendering.GatherFrame().particles;
        Assert.Contains(drawn, d => System.Numerics.Vector3.Distance(d.position, ball.position) < 1e-3f && d.size > 2f * ball.lossyScale.X);
    }
}
