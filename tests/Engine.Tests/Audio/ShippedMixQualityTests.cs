/*
 * Checks the shipped audio project by measurement: stored renders, or audio pulled from the
 * running mix, are held against fixed bounds for peak, step, loudness, band share and length. The
 * AudioSystem comes from a class fixture, so the tests share its voices and its limiter state, and
 * those that pull from it directly silence it first. Two tests read the project's definitions
 * instead, for ramps, cross-fades and labels. The rows of sound names come from a separately
 * loaded project, because row data is static and cannot reach the fixture.
 */
using Engine.Application;
using Engine.Audio;
using Engine.Audio.Analysis;
using Engine.Audio.Loading;

namespace Engine.Tests.Audio;

/// <summary>What a sound designer signs off on the game's own project, measured on what the engine renders and mixes.</summary>
public class ShippedMixQualityTests(ShippedAudioFixture shipped) : IClassFixture<ShippedAudioFixture>
{
    /// <summary>Largest jump above its neighbours' allowed across a change: the second soundtrack's glow reaches 0.023 by itself.</summary>
    private const float StepBound = 0.03f;
    private const string Music = "event:/Music/Level";
    private const string Rolling = "event:/Ball/Rolling";
    private const int Rate = AudioFixture.Rate;

    /// <summary>
    /// Lazy holds the load back until a row is asked for and then keeps the one result. A load that
    /// throws is remembered as well and throws again on later use.
    /// </summary>
    private static readonly Lazy<Engine.Audio.Project.AudioProject> Project =
        new(() => AudioProjectLoader.Load(ContentRoot.Locate().GetPath(AudioModule.DefaultProjectFile)));

    /// <summary>
    /// One row per sound in the project file, so a sound added there is measured without a change
    /// here.
    /// </summary>
    public static TheoryData<string> Sounds() => [.. Project.Value.sounds.Select(s => s.name)];

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Rendered_sound_has_no_DC_and_a_one_shot_no_tail_below_minus_60_dB(string name)
    {
        // The render must already be in the system; nothing in this test asks for one, so a
        // missing sound fails here.
        Assert.True(shipped.system.TryGetRenderedSound(name, out var stored));
        var buffer = stored.ToPcm();

        // 0.005 of full scale is about -46 dBFS of constant offset.
        Assert.True(SoundMeasures.Dc(buffer.samples, buffer.channels) <= 0.005f, $"DC {SoundMeasures.Dc(buffer.samples, buffer.channels)}");
        // a noisy decay crosses the floor now and then, so a few hundredths of a second may stay
        double tail = SoundMeasures.SilentTail(buffer.samples, buffer.channels) * buffer.durationSeconds;
        // SilentTail gives a share of the buffer, turned into seconds by the duration: 0.02 of a 2
        // s sound is 0.04 s and passes. Loops are exempt, since silence before the seam is part of
        // their rhythm.
        if (!shipped.project.FindSound(name)!.loop) Assert.True(tail < 0.1, $"{tail:0.000} s below -60 dB at the end");
    }

    [Theory]
    [InlineData(Music, "soundtrackLayer", "1")]
    [InlineData(Music, "soundtrackLayer", "2")]
    [InlineData(Music, "soundtrackLayer", "4")]
    [InlineData(Rolling, "ballSpeed", "1")]
    public void New_loop_opens_below_minus_40_dBFS_for_its_first_5_ms(string path, string parameter, string value)
    {
        // The parameter is handed over with the render request, so the loop opens with that layer
        // or speed already chosen.
        var heard = EventRender.Render(shipped.system, path, [new(parameter, value)], 2.0);

        // Rate / 200 is 5 ms of frames and the factor 2 covers both interleaved channels: at 48000
        // Hz that is 240 frames, 480 floats. A peak of 0.01 is -40 dBFS.
        Assert.True(AudioFixture.Peak(heard.AsSpan(0, Rate / 200 * 2)) < 0.01f, $"peak {AudioFixture.Peak(heard.AsSpan(0, Rate / 200 * 2))}");
        Assert.True(AudioFixture.Peak(heard) > 0.05f); // and then it plays
        Assert.True(SoundMeasures.MaxStep(heard, 2, Rate) < StepBound);
    }

    /// <summary>A change while the music or the roll plays, as the game sends it: the parameter goes from one value to the other after some seconds of play.</summary>
    public static TheoryData<string, string, string, string, string, double> Changes() => new()
    {
        // a win (or a new level): the playing time back to 0, the glow layer and the filter go down
        { Music, "soundtrackLayer=2 playingTime=60", "playingTime", "60", "0", 2 },
        // the replay paused and resumed
        { Music, "soundtrackLayer=2 playingTime=60", "loopSpeed", "1", "0", 2 },
        { Music, "soundtrackLayer=2 playingTime=60", "loopSpeed", "0", "1", 2 },
        // resumed while rewinding, paused while rewinding, rewound at speed 3 (past the first pass of the first soundtrack)
        { Music, "soundtrackLayer=2 playingTime=60", "loopSpeed", "0", "-1", 2 },
        { Music, "soundtrackLayer=2 playingTime=60", "loopSpeed", "-1", "0", 2 },
        { Music, "soundtrackLayer=1 playingTime=30", "loopSpeed", "1", "-3", 25 },
        // the next chapter: one soundtrack's layers cut, the next one's in
        { Music, "soundtrackLayer=2 playingTime=60", "soundtrackLayer", "2", "3", 2 },
        // the ball speeds up and slows down
        { Rolling, "", "ballSpeed", "0.2", "1", 2 },
        { Rolling, "", "ballSpeed", "1", "0.05", 2 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Parameter_change_while_playing_is_heard_without_a_step(string path, string steady, string parameter, string from, string to, double after)
    {
        // The system is shared, so voices left by another test would be mixed into what is
        // measured here.
        EventRender.Silence(shipped.system);
        var instance = shipped.system.GetEvent(path).CreateInstance();
        // "soundtrackLayer=2 playingTime=60" becomes two name and value pairs, cut at the equals
        // sign. An empty text gives no pairs, as for the rolling ball.
        foreach (var pair in steady.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            Assert.True(EventRender.Set(instance, pair[..pair.IndexOf('=')], pair[(pair.IndexOf('=') + 1)..]));
        // Set before the start, so the instance begins at this value and does not glide to it. It
        // comes after the steady values and wins where both name the same parameter.
        Assert.True(EventRender.Set(instance, parameter, from));
        instance.Start();
        var before = AudioFixture.Pull(shipped.system, after);
        // No audio is pulled between the two blocks but this change, so a jump it causes lies at
        // their seam or later.
        Assert.True(EventRender.Set(instance, parameter, to));
        var changed = AudioFixture.Pull(shipped.system, 2.0);
        instance.Stop(AudioStopMode.Immediate);
        instance.Release();

        // The blocks are joined before measuring, because a click on the first changed frame shows
        // only against the last frame before it. The frame counts from the start of play: with 2 s
        // before the change, a step at 2.010 s came 10 ms after it.
        float step = SoundMeasures.MaxStep([.. before, .. changed], 2, Rate, out int frame);
        Assert.True(step < StepBound, $"step {step:0.0000} at {(double)frame / Rate:0.000} s");
    }

    [Fact]
    public void Every_continuous_parameter_a_loop_follows_glides_and_every_layer_it_switches_cross_fades()
    {
        foreach (var definition in shipped.project.events.Where(e => e.loop))
        {
            // Curves sit both on the event and on its layers, and either kind can jump when its
            // parameter does.
            var curves = definition.modulations.Concat(definition.layers.SelectMany(l => l.modulations));
            foreach (var curve in curves)
            {
                // A curve that names a parameter the event does not have ends the test with a null
                // reference on the next line.
                var parameter = definition.FindParameter(curve.parameter)!;
                Assert.True(parameter.ramp >= 0.05f, $"{definition.path}: {parameter.name} drives its {curve.target} without a ramp");
            }
            // A layer without a condition is not switched by a parameter, so it has no cross-fade
            // to check.
            foreach (var layer in definition.layers.Where(l => l.condition is not null))
                Assert.True(layer.crossfade >= 0.05f, $"{definition.path}: the layer {layer.sound} switches without a cross-fade");
        }
    }

    [Fact]
    public void Master_never_passes_its_ceiling_with_every_event_of_the_project_started_at_once()
    {
        var system = shipped.system;
        EventRender.Silence(system);
        // The lowest gain is read at the end; without this reset, limiting done in an earlier test
        // could satisfy that check.
        system.ResetLimiterGain();
        var started = new List<EventInstance>();
        foreach (var definition in shipped.project.events.Where(e => e.layers.Count > 0))
        {
            // An event with a labelled parameter gets one instance per label, so all its variants
            // sound together. Others get a single empty label, which makes one instance and sets
            // nothing.
            var labels = definition.parameters.FirstOrDefault(p => p.isLabeled)?.labels ?? [""];
            foreach (var label in labels)
            {
                var instance = system.GetEvent(definition.path).CreateInstance();
                if (label.Length > 0) instance.SetParameterByLabel(definition.parameters.First(p => p.isLabeled).name, label);
                started.Add(instance);
            }
        }
        // Starting waits until the whole list is made, and no audio is pulled in between, so the
        // starts fall together and their attacks add up.
        foreach (var instance in started)
        {
            // The results are ignored here, since the same three parameters are offered to each
            // event whether it has them or not.
            EventRender.Set(instance, "soundtrackLayer", "2");
            EventRender.Set(instance, "playingTime", "60");
            EventRender.Set(instance, "ballSpeed", "1");
            instance.Start();
        }

        var heard = AudioFixture.Pull(system, 3.0);

        Assert.Equal(0.891, system.masterCeiling, 3); // -1 dBFS
        Assert.True(AudioFixture.Peak(heard) <= system.masterCeiling, $"peak {AudioFixture.Peak(heard)}");
        // A gain of 0.8 is a cut of about 1.9 dB. Without this check a mix too quiet to reach the
        // ceiling would pass the peak test and prove nothing about the limiter.
        Assert.True(system.limiterLowestGain < 0.8f, $"the limiter took off only {system.limiterLowestGain}"); // it had work to do
        foreach (var instance in started) instance.Release();
        // Leaves the shared system quiet for whichever test runs next.
        shipped.Silence();
    }

    private double LoudnessOf(string path, string? parameter = null, string? label = null) =>
        Loudness.MaxMomentary(Render(path, parameter, label), 2, Rate);

    /// <summary>
    /// Without a parameter the event plays with its own defaults; with one, a label must be given
    /// too. The 10 s are an upper limit meant to let an effect ring out.
    /// </summary>
    private float[] Render(string path, string? parameter = null, string? label = null) =>
        EventRender.Render(shipped.system, path, parameter is null ? [] : [new(parameter, label!)], 10.0);

    [Theory]
    [InlineData("event:/SFX/Click")]
    [InlineData("event:/SFX/ClickInteractive")]
    [InlineData("event:/SFX/ClickInteractiveNoAction")]
    [InlineData("event:/SFX/ClickBall")]
    [InlineData("event:/SFX/ClickBallNoAction")]
    [InlineData("event:/SFX/ClickButtonUi")]
    public void Taps_and_ui_clicks_are_as_loud_as_one_another(string path)
    {
        double loudness = LoudnessOf(path);

        // The band is 5 dB wide, so two sounds that pass can differ by no more than that.
        Assert.InRange(loudness, -25.0, -20.0);
    }

    [Theory]
    [InlineData("event:/SFX/Click")]
    [InlineData("event:/SFX/ClickButtonUi")]
    public void Plain_tap_and_ui_click_sit_above_the_music_band(string path)
    {
        // The share is a ratio of power in dB: -3 dB means half the power lies above 1 kHz, and
        // -12 dB, the limit for the music, about 6 percent.
        double click = SoundMeasures.HighBandShare(Render(path), 2, Rate, 1000);
        double music = SoundMeasures.HighBandShare(EventRender.Render(shipped.system, Music, [new("soundtrackLayer", "2"), new("playingTime", "60")], 6.0), 2, Rate, 1000);

        Assert.True(click > -3.0, $"{click:0.0} dB of the click above 1 kHz"); // most of it
        Assert.True(music < -12.0, $"{music:0.0} dB of the music above 1 kHz");
    }

    [Fact]
    public void Scene_transition_sounds_are_matched()
    {
        double hide = LoudnessOf("event:/SFX/StartHideScene"), show = LoudnessOf("event:/SFX/StartShowScene");

        // The last argument is a tolerance: the two may differ by 1 dB either way.
        Assert.Equal(show, hide, 1.0);
    }

    [Fact]
    public void Win_lasts_longer_with_each_medal()
    {
        var lengths = new List<double>();
        // The order matters, because each length is compared with the one before it.
        foreach (var medal in (string[])["None", "Bronze", "Silver", "Gold"])
        {
            EventRender.Render(shipped.system, "event:/SFX/Win", [new("medal", medal)], 10.0, out double played);
            lengths.Add(played);
        }

        // Each medal must add more than 0.4 s. With the shortest sound allowed below, 1.0 s, Gold
        // has to last over 2.2 s.
        for (int i = 1; i < lengths.Count; i++) Assert.True(lengths[i] > lengths[i - 1] + 0.4, string.Join(", ", lengths.Select(l => $"{l:0.00} s")));
        Assert.InRange(lengths[0], 1.0, 3.0);
    }

    /// <summary>
    /// Events without a variant to choose carry null for both parameter and label, which Render
    /// takes as no parameter.
    /// </summary>
    public static TheoryData<string, string?, string?> Effects() => new()
    {
        { "event:/SFX/StartAction", "subType", "Translate" },
        { "event:/SFX/StartAction", "subType", "Rotate" },
        { "event:/SFX/StartAction", "subType", "SlowTranslate" },
        { "event:/SFX/StartAction", "subType", "SlowRotate" },
        { "event:/SFX/StartCancel", "subType", "Translate" },
        { "event:/SFX/BallMoving", null, null },
        { "event:/SFX/PortalGateStartTeleportation", null, null },
        { "event:/SFX/PortalGateEndTeleportation", null, null },
        { "event:/SFX/Reload", null, null },
        { "event:/SFX/Win", "medal", "Gold" },
        { "event:/SFX/Click", null, null },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Noise_effects_keep_as_little_above_16_kHz_as_the_music(string path, string? parameter, string? label)
    {
        // No split frequency is passed, so the measure uses its default, 16 kHz. The bound of -48
        // dB leaves about one part in 63000 of the power above it.
        double top = SoundMeasures.HighBandShare(Render(path, parameter, label), 2, Rate);

        Assert.True(top < -48.0, $"{top:0.0} dB above 16 kHz");
    }
}
