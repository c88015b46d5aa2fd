using Engine.Audio;
using Engine.Audio.Analysis;
using Engine.Audio.Synthesis;

namespace Engine.Tests.Audio;

/// <summary>Changes heard without clicks or jumps: parameters glide, loops fade in and open from silence, one-shots end with what they play.</summary>
public class SmoothMixTests
{
    private const int Window = AudioFixture.Rate / 100; // 10 ms

    private static float Level(float[] interleaved, double fromSeconds) =>
        AudioFixture.Rms(AudioFixture.Left(interleaved).AsSpan((int)(fromSeconds * AudioFixture.Rate), Window));

    [Fact]
    public void Ramped_parameter_glides_over_its_ramp_while_playing_and_a_start_takes_it_at_once()
    {
        using var system = AudioFixture.Create(out _);
        var level = AudioFixture.Start(system, "event:/SFX/Level");
        AudioFixture.Pull(system, 0.1);

        level.SetParameterById(AudioFixture.LevelId, 0f);
        var gliding = AudioFixture.Pull(system, 0.3);
        var fresh = system.GetEvent("event:/SFX/Level").CreateInstance();
        fresh.SetParameterById(AudioFixture.LevelId, 0.3f);
        level.Stop(AudioStopMode.Immediate);
        fresh.Start();
        var started = AudioFixture.Pull(system, 0.1);

        float full = MathF.Sqrt(0.5f); // the tone's level at volume 1
        Assert.Equal(full, Level(gliding, 0), 0.05);                                  // not dropped in one block
        Assert.Equal(full / 2, Level(gliding, AudioFixture.LevelRamp / 2 - 0.005), 0.05); // half way at half the ramp
        Assert.True(Level(gliding, AudioFixture.LevelRamp + 0.01) < 0.01f);               // there once the ramp is over
        Assert.True(level.TryGetParameterById(AudioFixture.LevelId, out float value) && value == 0f); // the value set is reported at once
        Assert.Equal(0.3f * full, Level(started, 0.05), 0.02);
    }

    [Theory]
    [InlineData("level", false)] // glides: the filter opens over the ramp
    [InlineData("cutoff", true)] // no ramp: the filter opens in one block, and the sound clicks
    public void Opening_the_filter_clicks_only_when_its_parameter_does_not_glide(string parameter, bool clicks)
    {
        using var system = AudioFixture.Create(out _);
        var bright = system.GetEvent("event:/SFX/Bright").CreateInstance(); // 1760 Hz
        bright.SetParameterByName(parameter, 0f); // 300 Hz; the other one leaves it open
        bright.Start();
        var before = AudioFixture.Pull(system, 0.2 + 7.0 / AudioFixture.Rate); // the change comes at the top of a wave

        bright.SetParameterByName(parameter, 1f);
        var after = AudioFixture.Pull(system, 0.3);

        float step = SoundMeasures.MaxStep([.. before, .. after], 2, AudioFixture.Rate, out int frame);
        // a steady 1760 Hz tone at 0.5 jumps by up to 0.04 more than its neighbours by itself
        if (clicks) Assert.True(step > 0.2f, $"step {step}");
        else Assert.True(step < 0.08f, $"step {step} at {frame}");
    }

    [Theory]
    [InlineData("event:/SFX/Hum", true)]  // a loop fades in
    [InlineData("event:/SFX/Low", false)] // a one-shot starts with its own attack
    public void New_loop_fades_in_so_its_first_5_ms_stay_below_minus_40_dBFS(string path, bool fades)
    {
        using var system = AudioFixture.Create(out _);
        AudioFixture.Start(system, path);

        var opening = AudioFixture.Pull(system, 0.005);
        var later = AudioFixture.Pull(system, 0.045);

        Assert.Equal(fades, AudioFixture.Peak(opening) < 0.01f);
        Assert.True(AudioFixture.Peak(later.AsSpan(later.Length - 2 * Window)) > 0.45f); // at its level within 50 ms
    }

    [Fact]
    public void Loop_plays_its_opening_on_the_first_pass_and_what_rings_over_from_its_end_after()
    {
        using var system = AudioFixture.Create(out _);
        var buffer = Synthesizer.Render(system.project.FindSound("ring-loop")!, AudioFixture.Rate);
        var opening = buffer.opening!;
        Assert.True(AudioFixture.Peak(opening.AsSpan(0, 4800)) < 1e-4f);        // silent before the first note
        Assert.True(AudioFixture.Peak(buffer.samples.AsSpan(0, 4800)) > 0.01f); // the echo of the last note, folded onto the start

        AudioFixture.Start(system, "event:/SFX/Ring");
        var heard = AudioFixture.Left(AudioFixture.Pull(system, buffer.durationSeconds + 0.2));

        // what the mix holds: the render in 16-bit steps
        Assert.True(system.TryGetRenderedSound("ring-loop", out var stored));
        var played = stored.ToPcm();
        Assert.Equal(opening.Length, played.opening!.Length);
        for (int i = 0; i < played.opening.Length; i += 37) Assert.Equal(played.opening[i], heard[i], 5);
        for (int i = 0; i < 0.2 * AudioFixture.Rate; i += 37) Assert.Equal(played.samples[i], heard[played.frameCount + i], 5);
    }

    [Theory]
    [InlineData("None", 0.2)]
    [InlineData("Gold", 1.0)]
    public void One_shot_lasts_as_long_as_the_layer_it_lets_be_heard(string medal, double seconds)
    {
        using var system = AudioFixture.Create(out _);

        EventRender.Render(system, "event:/SFX/Medal", [new("medal", medal)], 3.0, out double played);

        Assert.Equal(seconds, played, 0.02);
    }
}
