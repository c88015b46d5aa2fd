/*
 * Checks the master limiter by mixing loops whose sum goes well over full scale and measuring what
 * comes out of the stream. One test compares a limited system with an unlimited one, and the other
 * follows the gain after the loud part has ended. Both rely on the system's record of its lowest
 * gain, which must be reset before a new stretch is judged.
 */
using Engine.Audio;
using Engine.Audio.Analysis;

namespace Engine.Tests.Audio;

public class LimiterTests
{
    /// <summary>
    /// From decibels to amplitude: 10^(-3/20) = 0.7079.
    /// </summary>
    private const float Ceiling = 0.70794576f; // -3 dBFS

    private static AudioSystem Create(bool limited) => AudioFixture.Create(out _, limited
        ? AudioFixture.Project.Replace("\"maxInstances\": 16,", "\"maxInstances\": 16, \"limiter\": { \"ceiling\": -3, \"lookahead\": 0.002, \"release\": 0.05 },", StringComparison.Ordinal)
        : null);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Four_loops_in_phase_are_held_under_the_ceiling_smoothly_or_else_clip_at_full_scale(bool limited)
    {
        using var system = Create(limited);
        for (int i = 0; i < 4; i++) AudioFixture.Start(system, "event:/SFX/Hum"); // 0.5 each: 2.0 together

        var heard = AudioFixture.Pull(system, 0.5);

        float peak = AudioFixture.Peak(heard);
        if (!limited)
        {
            Assert.Equal(1f, peak);
            Assert.Equal(1f, system.masterCeiling);
            return;
        }
        Assert.Equal(Ceiling, system.masterCeiling, 4);
        Assert.InRange(peak, Ceiling * 0.95f, Ceiling + 1e-6f);
        // A sum of 2.0 has to come down to 0.708, so the gain needed is about 0.354.
        Assert.InRange(system.limiterLowestGain, 0.3f, 0.4f);
        // brought down, not sliced: the wave keeps its shape (the sum's peak of 2 is played at a 0.35 gain)
        var steady = AudioFixture.Left(heard)[(AudioFixture.Rate / 10)..];
        // A sine has an RMS of its peak times √0.5, here about 0.50. A clipped wave would be
        // squarer and give more. The first tenth of a second is left out so that the start doesn't
        // count.
        Assert.Equal(Ceiling * MathF.Sqrt(0.5f), AudioFixture.Rms(steady), 0.02);
    }

    [Fact]
    public void After_the_loud_part_the_gain_comes_back_over_the_release()
    {
        using var system = Create(limited: true);
        var loud = new List<EventInstance>();
        for (int i = 0; i < 4; i++) loud.Add(AudioFixture.Start(system, "event:/SFX/Hum"));
        AudioFixture.Pull(system, 0.2);
        foreach (var instance in loud) instance.Stop(AudioStopMode.AllowFadeOut);
        AudioFixture.Pull(system, 0.5);
        // The loops have faded out by now; without the reset the record would still hold the low
        // gain from the loud part.
        system.ResetLimiterGain();

        AudioFixture.Start(system, "event:/SFX/UiHum"); // 0.5, under the ceiling
        var quiet = AudioFixture.Pull(system, 0.5);

        Assert.Equal(0.5f, AudioFixture.Peak(quiet.AsSpan(quiet.Length / 2)), 2);
        Assert.True(system.limiterLowestGain > 0.999f, $"gain {system.limiterLowestGain}");
        Assert.True(SoundMeasures.MaxStep(quiet, 2, AudioFixture.Rate) < 0.01f);
    }
}
