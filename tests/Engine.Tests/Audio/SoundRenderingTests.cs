/*
 * Follows a sound from its synthesis to the mix: how closely the 16-bit copy matches the render,
 * when rendering happens, and what is heard while a sound is missing. Systems from Unrendered have
 * no background worker, so a sound appears when the mix waits for it or a test calls
 * RenderAllSounds. The on-demand tests build systems with the default settings and move time with
 * Frames. Expected samples come from the synthesizer or the stored buffer and are compared with
 * the pulled audio position by position.
 */
using Engine.Application;
using Engine.Audio;
using Engine.Audio.Loading;
using Engine.Audio.Output;
using Engine.Audio.Synthesis;

namespace Engine.Tests.Audio;

/// <summary>When the sounds are rendered, how the mix keeps them, and what it does with one that is not ready.</summary>
public class SoundRenderingTests
{
    private const int Rate = AudioFixture.Rate;
    private const float FrameSeconds = 1f / 60f;

    /// <summary>
    /// Loaded once, on first use, and shared by the row data and the test that reads it.
    /// </summary>
    private static readonly Lazy<Engine.Audio.Project.AudioProject> Shipped =
        new(() => AudioProjectLoader.Load(ContentRoot.Locate().GetPath(AudioModule.DefaultProjectFile)));

    public static TheoryData<string> ShippedSounds() => [.. Shipped.Value.sounds.Select(s => s.name)];

    /// <summary>A system whose sounds stay unrendered until the mix waits for them or the test renders them.</summary>
    private static AudioSystem Unrendered(out SilentSoundOutput output, bool waitForSounds, string? json = null)
    {
        // The output goes back to the caller for its records and peak. The system is the caller's
        // to dispose.
        output = new SilentSoundOutput(Rate);
        var system = new AudioSystem(AudioProjectLoader.Parse(json ?? AudioFixture.Project, "test.audio.json"), output, waitForSounds, renderInBackground: false);
        system.LoadAllBanks();
        return system;
    }

    [Theory]
    [MemberData(nameof(ShippedSounds))]
    public void Shipped_sound_kept_in_16_bits_is_within_half_a_step_of_its_render_in_half_the_memory(string name)
    {
        var sound = Shipped.Value.FindSound(name)!;
        // Rendered at the project's own sample rate, not the rate the tests mix at.
        var rendered = Synthesizer.Render(sound, Shipped.Value.sampleRate);

        var kept = Pcm16Buffer.From(rendered);
        var heard = kept.ToPcm();

        // A float takes four bytes and a 16-bit sample two, so the size must halve exactly, with
        // any separate opening included.
        Assert.Equal(rendered.bytes / 2, kept.bytes);
        Assert.Equal(rendered.frameCount, kept.frameCount);
        Assert.Equal(rendered.openingFrames, kept.openingFrames);
        // half a step, and the float rounding of a value near the peak (a few thousandths of a step)
        float bound = kept.scale * 0.505f;
        // The scale is the size of one 16-bit step in this buffer, so the message gives the error
        // in steps.
        Assert.True(MaxDifference(rendered.samples, heard.samples) <= bound, $"{MaxDifference(rendered.samples, heard.samples) / kept.scale:0.###} steps");
        if (rendered.opening is { } opening) Assert.True(MaxDifference(opening, heard.opening!) <= bound);
        // the sound's peak takes the whole range: no step is wasted, none clipped
        Assert.Equal(short.MaxValue, kept.samples.Concat(kept.opening ?? []).Max(s => Math.Abs((int)s)));
    }

    [Fact]
    public void A_one_shot_is_mixed_as_its_render_within_one_16_bit_step()
    {
        using var system = AudioFixture.Create(out _);
        // A second render, made outside the system, serves as the reference for what the mix
        // plays.
        var rendered = Synthesizer.Render(system.project.FindSound("low")!, Rate);

        AudioFixture.Start(system, "event:/SFX/Low");
        // The extra 0.05 s leaves frames after the sound's end, which the last check needs to find
        // silence in.
        var heard = AudioFixture.Left(AudioFixture.Pull(system, rendered.durationSeconds + 0.05));

        Assert.True(system.TryGetRenderedSound("low", out var kept));
        Assert.True(MaxDifference(rendered.samples, heard.AsSpan(0, rendered.frameCount)) <= kept.scale, "off by more than one step");
        Assert.True(AudioFixture.Peak(heard.AsSpan(rendered.frameCount)) == 0f); // and then silence
    }

    [Fact]
    public void A_mix_that_waits_is_the_same_whether_its_sounds_were_rendered_beforehand_or_not()
    {
        using var ready = AudioFixture.Create(out var readyOutput);
        ready.RenderAllSounds();
        using var unready = Unrendered(out var unreadyOutput, waitForSounds: true);
        // Makes sure the second system really starts without its sounds; otherwise both runs would
        // be the same case.
        Assert.False(unready.TryGetRenderedSound("low-loop", out _));

        var first = Script(ready);
        var second = Script(unready);

        // Compared float by float without a tolerance, so a sound that came in even one sample
        // late would show.
        Assert.Equal(first, second);
        Assert.Equal(readyOutput.records.Select(r => r.ToString()), unreadyOutput.records.Select(r => r.ToString()));
        // Shows that the script ran long enough for a one-shot to finish, so the equal records
        // cover an end as well as starts.
        Assert.Contains(unreadyOutput.records, r => r.kind == SoundEventRecordKind.Ended && r.eventPath == "event:/SFX/Medal");
    }

    /// <summary>Loops and one-shots started, steered and stopped over two seconds; the whole mix.</summary>
    private static float[] Script(AudioSystem system)
    {
        var mix = new List<float>();
        // One frame of 1/60 s in stereo: 48000 / 60 * 2 = 1600 floats. The 120 blocks add up to 2
        // s.
        var block = new float[Rate / 60 * 2];
        var music = AudioFixture.Start(system, "event:/Music");
        EventInstance hum = default;
        for (int frame = 0; frame < 120; frame++)
        {
            if (frame == 5) AudioFixture.Start(system, "event:/SFX/Low");
            if (frame == 10)
            {
                var medal = system.GetEvent("event:/SFX/Medal").CreateInstance();
                medal.SetParameterByLabel("medal", "Gold");
                medal.Start();
                // Released right after its start, the instance still plays to its end; the Ended
                // record checked by the caller depends on that.
                medal.Release();
            }
            if (frame == 20)
            {
                var chirp = system.GetEvent("event:/SFX/Chirp").CreateInstance();
                // A negative speed plays the sound backwards, so the comparison covers a playhead
                // that needs the end of a sound first.
                chirp.SetParameterById(AudioFixture.SpeedId, -1f);
                chirp.Start();
                chirp.Release();
            }
            if (frame == 30) music.SetParameterById(AudioFixture.LayerId, 1f);
            if (frame == 40) hum = AudioFixture.Start(system, "event:/SFX/Hum");
            if (frame == 80) hum.Stop(AudioStopMode.AllowFadeOut);
            if (frame == 90) AudioFixture.Start(system, "event:/SFX/Ring");
            // The stream is read directly, with no Update, so this loop alone decides how much is
            // mixed. AddRange copies the block, which is then used again.
            system.stream.Read(block);
            mix.AddRange(block);
        }
        return [.. mix];
    }

    [Fact]
    public void Without_waiting_a_loop_runs_on_unheard_and_comes_in_where_it_has_got_to_once_rendered()
    {
        using var system = Unrendered(out _, waitForSounds: false);
        var hum = AudioFixture.Start(system, "event:/SFX/Hum");

        var before = AudioFixture.Pull(system, 0.3);
        // The sound is not there yet and the mix does not wait, so the result is exact silence
        // while the event counts as playing.
        Assert.Equal(0f, AudioFixture.Peak(before));
        Assert.True(hum.isPlaying);

        // With no worker running, this call is what makes the sound available, on the test's own
        // thread.
        system.RenderAllSounds();
        var after = AudioFixture.Left(AudioFixture.Pull(system, 0.3));

        Assert.True(system.TryGetRenderedSound("low-loop", out var kept));
        var loop = kept.ToPcm();
        // 0.3 s is 14400 frames at 48000 Hz, the place the unheard loop has reached. The remainder
        // used below wraps that position when it passes the loop's end.
        int start = (int)(0.3 * Rate);
        // past the first block, which ramps up from silence: the loop at the layer's volume, 0.3 s into it
        for (int i = 256; i < after.Length; i += 53)
            Assert.Equal(0.5f * loop.samples[(start + i) % loop.frameCount], after[i], 5);
        Assert.True(hum.isPlaying);
    }

    [Fact]
    public void Without_waiting_a_one_shot_starts_once_rendered_and_plays_from_its_start()
    {
        using var system = Unrendered(out _, waitForSounds: false);
        var low = AudioFixture.Start(system, "event:/SFX/Low");

        // Unlike a loop, a one-shot must not move on while its sound is missing, or its attack
        // would be lost.
        Assert.Equal(0f, AudioFixture.Peak(AudioFixture.Pull(system, 0.5)));
        Assert.True(low.isPlaying); // waiting for its sound, longer than the sound itself lasts

        system.RenderAllSounds();
        Assert.True(system.TryGetRenderedSound("low", out var kept));
        var sound = kept.ToPcm();
        var heard = AudioFixture.Left(AudioFixture.Pull(system, sound.durationSeconds + 0.05));

        // Compared from index 0, so the half second of waiting must not have moved the playhead.
        // Every 41st sample is enough to show a shift.
        for (int i = 0; i < sound.frameCount; i += 41) Assert.Equal(sound.samples[i], heard[i], 5);
        // The pull ran 0.05 s past the sound's end, so the event must have finished by itself.
        Assert.False(low.isPlaying);
    }

    /// <summary>
    /// One loop event switches between two on-demand sounds at the middle of "layer", with a
    /// cross-fade of 0.2 s. The third sound is not on demand and serves as the one that must stay.
    /// </summary>
    private const string OnDemandProject = """
        {
          "banks": { "Master": { "master": true } },
          "buses": { "bus:/": {} },
          "parameters": { "layer": { "id": { "data1": 31, "data2": 32 }, "min": 0, "max": 1 } },
          "sounds": {
            "first":  { "loop": true, "onDemand": true, "duration": 0.5, "tracks": [ { "frequency": 220, "length": 0.5 } ] },
            "second": { "loop": true, "onDemand": true, "duration": 0.5, "tracks": [ { "frequency": 330, "length": 0.5 } ] },
            "kept":   { "tracks": [ { "frequency": 440, "length": 0.1 } ] }
          },
          "events": {
            "event:/Music": { "bank": "Master", "loop": true, "parameters": ["layer"], "layers": [
              { "sound": "first",  "crossfade": 0.2, "when": { "parameter": "layer", "max": 0.5 } },
              { "sound": "second", "crossfade": 0.2, "when": { "parameter": "layer", "min": 0.5 } } ] },
            "event:/Click": { "bank": "Master", "layers": [ { "sound": "kept" } ] }
          }
        }
        """;

    [Fact]
    public void A_sound_on_demand_is_rendered_when_its_layer_comes_in_and_let_go_two_seconds_after_it_went_out()
    {
        var output = new SilentSoundOutput(Rate);
        using var system = new AudioSystem(AudioProjectLoader.Parse(OnDemandProject, "test.audio.json"), output);
        system.LoadAllBanks();
        // Renders may run on a worker here, so the test waits before it asks which sounds are
        // present.
        system.WaitForSounds();
        // the layer the event starts with is rendered at the load, the other one is not
        Assert.True(system.TryGetRenderedSound("first", out var first));
        Assert.False(system.TryGetRenderedSound("second", out _));
        Assert.True(system.TryGetRenderedSound("kept", out _));

        var music = AudioFixture.Start(system, "event:/Music");
        Frames(system, 30);
        music.SetParameterById(AudioFixture.LayerId, 1f);
        // One second after the switch: the new sound has been rendered and the old one is still
        // within its two seconds.
        Frames(system, 60);
        Assert.True(system.TryGetRenderedSound("second", out var second));
        Assert.True(system.TryGetRenderedSound("first", out _)); // a second after it went out

        // Now 2.5 s after the switch, which is past the 0.2 s cross-fade and the two seconds of
        // keeping, 2.2 s together.
        Frames(system, 90);
        Assert.False(system.TryGetRenderedSound("first", out _));
        // The total must be just the two sounds still held. If "kept" were gone, the -1 would make
        // the sum wrong and fail the check.
        Assert.Equal(second.bytes + (system.TryGetRenderedSound("kept", out var kept) ? kept.bytes : -1), system.renderedBytes);

        music.SetParameterById(AudioFixture.LayerId, 0f);
        Frames(system, 30);
        Assert.True(system.TryGetRenderedSound("first", out var again));
        // The first buffer is still held by the test after the system let it go, so the new render
        // can be compared with it sample by sample.
        Assert.Equal(first.samples, again.samples);
        Assert.True(output.lastPeak > 0.1f);
    }

    /// <summary>
    /// Two parameters keep apart what the test needs apart: "layer" decides whether the sound is in
    /// at all, and "level" sets its volume from 0 to 1.
    /// </summary>
    private const string QuietLayerProject = """
        {
          "banks": { "Master": { "master": true } },
          "buses": { "bus:/": {} },
          "parameters": {
            "level": { "id": { "data1": 51, "data2": 52 }, "min": 0, "max": 1 },
            "layer": { "id": { "data1": 31, "data2": 32 }, "min": 0, "max": 1 }
          },
          "sounds": { "glow": { "loop": true, "onDemand": true, "duration": 0.5, "tracks": [ { "frequency": 660, "length": 0.5 } ] } },
          "events": {
            "event:/Music": { "bank": "Master", "loop": true, "parameters": ["level", "layer"], "layers": [
              { "sound": "glow", "when": { "parameter": "layer", "min": 0.5 },
                "modulations": [ { "parameter": "level", "target": "volume", "points": [[0, 0], [1, 1]] } ] } ] }
          }
        }
        """;

    [Fact]
    public void A_loop_on_demand_is_rendered_in_the_background_once_its_layer_may_be_heard_and_not_before()
    {
        var output = new SilentSoundOutput(Rate);
        using var system = new AudioSystem(AudioProjectLoader.Parse(QuietLayerProject, "test.audio.json"), output);
        system.LoadAllBanks();
        var music = AudioFixture.Start(system, "event:/Music");

        Frames(system, 60);
        Assert.False(system.IsRenderAskedFor("glow")); // the layer's condition keeps it out

        // in, at no level yet: its render begins now, on the worker, so the frame that first hears it need not wait
        music.SetParameterById(AudioFixture.LayerId, 1f);
        // One frame is enough for the request. The peak stays at zero because the level has not
        // been raised.
        Frames(system, 1);
        Assert.True(system.IsRenderAskedFor("glow"));
        Assert.Equal(0f, output.lastPeak);
        // The limit turns a render that never arrives into a failure instead of a hang: 30000
        // rounds with a sleep of at least 1 ms are 30 s or more. Frames go on meanwhile, as they
        // would in the game.
        for (int frame = 0; frame < 30000 && !system.TryGetRenderedSound("glow", out _); frame++)
        {
            system.Update(FrameSeconds);
            Thread.Sleep(1);
        }
        Assert.True(system.TryGetRenderedSound("glow", out _));

        music.SetParameterById(AudioFixture.LevelId, 1f);
        // Five frames are about 83 ms, in which the loop must become audible.
        Frames(system, 5);
        Assert.True(output.lastPeak > 0.1f);
    }

    /// <summary>
    /// Time passes through Update, so the output takes the mix and its latest peak can be read
    /// afterwards.
    /// </summary>
    private static void Frames(AudioSystem system, int count)
    {
        for (int i = 0; i < count; i++) system.Update(FrameSeconds);
    }

    /// <summary>
    /// The lengths are checked first, since a longer second span would otherwise go unnoticed. Two
    /// empty spans give 0.
    /// </summary>
    private static float MaxDifference(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        Assert.Equal(a.Length, b.Length);
        float max = 0f;
        for (int i = 0; i < a.Length; i++) max = MathF.Max(max, MathF.Abs(a[i] - b[i]));
        return max;
    }
}
