/*
 * Measures how the halo around the waiting ball pulses, and checks that NormalPulse gives way to
 * FastPulse when the score reaches zero. The test samples the normal halo frame by frame, spends
 * both points with two taps on the bridge, then samples the fast one. BeatsInTwoSeconds runs the
 * game itself, so the level moves on by 120 frames with each call.
 */
using Engine.Hosting;
using Game.Level;
using Game.Puzzle;
using Game.Tests.Taps;

namespace Game.Tests.Effects;

[Collection(TapCollection.Name)]
public class BallEffectsTests
{
    /// <summary>Beats of the halo over the next two seconds (each beat swells it and brings it back), and its widest size.</summary>
    private static (int beats, float widest) BeatsInTwoSeconds(PlayedLevel play, string halo)
    {
        var node = play.Node("Ball/Halo/" + halo);
        int beats = 0;
        float widest = 0f, previous = node.lossyScale.X;
        bool growing = false;
        for (int frame = 0; frame < 120; frame++)
        {
            play.Game.RunFrames(1);
            float size = node.lossyScale.X;
            // A beat is counted only on the first frame of growth: sizes 1, 1.2, 1.4, 1.2, 1, 1.2
            // give two beats.
            if (size > previous && !growing) beats++;
            growing = size > previous;
            previous = size;
            widest = MathF.Max(widest, size);
        }
        return (beats, widest);
    }

    [Fact]
    public void The_waiting_ball_s_halo_beats_faster_once_the_player_s_taps_have_spent_all_the_energy()
    {
        using var play = PlayedLevel.Open().RunToUserPlaying();
        var flights = play.Game.Record<EnergyFxAnimatorEvent>();
        Assert.True(play.Node("Ball/Halo/NormalPulse").activeInHierarchy);
        Assert.False(play.Node("Ball/Halo/FastPulse").activeInHierarchy);
        var normal = BeatsInTwoSeconds(play, "NormalPulse");

        play.Tap(PlayedLevel.Bridge);
        // A flight sends one event at its start and one at its landing, so two events mean that
        // the first flight is over before the second tap.
        play.Game.RunUntil(() => flights.Count == 2, 120, "the first point spent");
        play.Tap(PlayedLevel.Bridge);
        play.Game.RunUntil(() => play.Score == 0, 120, "the last point spent");

        Assert.False(play.Node("Ball/Halo/NormalPulse").activeInHierarchy);
        Assert.True(play.Node("Ball/Halo/FastPulse").activeInHierarchy);
        var fast = BeatsInTwoSeconds(play, "FastPulse");
        Assert.InRange(normal.beats, 1, 2);
        Assert.InRange(fast.beats, 4, 6);
        // both swell well past the ball itself
        float ball = play.Node("Ball").lossyScale.X;
        Assert.True(normal.widest > 1.8f * ball && fast.widest > 2f * ball, $"halos {normal.widest} and {fast.widest} around a ball of {ball}");
    }
}
