/*
 * Checks the audio project that ships with the game: that the events, labels, parameters and buses
 * its code asks for exist, and that they can be heard as intended. A fixture loads the project,
 * loads the banks and renders the sounds once, and the tests then share that one system and its
 * stream. A test therefore sets parameters on its own instance, starts it, pulls audio to measure,
 * and afterwards silences the mix and releases the instance. What one test left playing would add
 * to the levels the next one measures.
 */
using Engine.Application;
using Engine.Audio;
using Engine.Audio.Loading;
using Engine.Audio.Output;
using Engine.Audio.Project;

namespace Engine.Tests.Audio;

/// <summary>The game's own audio project, rendered once for the class.</summary>
public sealed class ShippedAudioFixture : IDisposable
{
    /// <summary>
    /// The order matters: the project gives the sample rate for the output, and the system needs
    /// both. Rendering the sounds here keeps that slow step out of the individual tests.
    /// </summary>
    public ShippedAudioFixture()
    {
        project = AudioProjectLoader.Load(ContentRoot.Locate().GetPath(AudioModule.DefaultProjectFile));
        output = new SilentSoundOutput(project.sampleRate);
        system = new AudioSystem(project, output);
        system.LoadAllBanks();
        system.RenderAllSounds();
    }

    public AudioProject project { get; }
    public SilentSoundOutput output { get; }
    public AudioSystem system { get; }

    /// <summary>Peak of what the instance plays over <paramref name="seconds"/> (it is stopped afterwards).</summary>
    public float PeakOf(EventInstance instance, double seconds)
    {
        // The stream is interleaved stereo, so 2048 values are 1024 frames, and the loop counts
        // frames by adding half the length. At 48000 frames a second, 3 s would take at most 141
        // blocks. The loop ends early when the instance finishes, so short sounds cost little.
        var block = new float[2048];
        float peak = 0f;
        for (int pulled = 0; pulled < seconds * project.sampleRate && instance.isPlaying; pulled += block.Length / 2)
        {
            system.stream.Read(block);
            peak = MathF.Max(peak, AudioFixture.Peak(block));
        }
        Silence();
        return peak;
    }

    public void Silence()
    {
        // Stopping on the master bus reaches the events on the buses below it. The short read
        // afterwards moves the mixer on, so the next measurement starts after the stop.
        system.GetBus("bus:/").StopAllEvents(AudioStopMode.Immediate);
        system.stream.Read(new float[512]);
    }

    public void Dispose() => system.Dispose();
}

/// <summary>
/// xUnit creates this class anew for each test but passes in the same fixture, and runs the tests
/// of one class one after another. That is what lets them share a single stream.
/// </summary>
public class ShippedAudioProjectTests(ShippedAudioFixture shipped) : IClassFixture<ShippedAudioFixture>
{
    /// <summary>
    /// The order is that of the label indexes, Translate 0 to SlowRotate 3, and is compared index
    /// by index with the project.
    /// </summary>
    private const string TriggerSubTypes = "Translate,Rotate,SlowTranslate,SlowRotate";
    private const string EnergySubTypes = "DecreaseEnergy,IncreaseEnergy";

    /// <summary>Every event the game's signals make that a player should hear, with its labelled parameter.</summary>
    public static TheoryData<string, string?, string?> GameEvents() => new()
    {
        { "event:/Start", null, null },
        { "event:/SFX/Click", null, null },
        { "event:/SFX/ClickInteractive", null, null },
        { "event:/SFX/ClickInteractiveNoAction", null, null },
        { "event:/SFX/ClickBall", null, null },
        { "event:/SFX/ClickBallNoAction", null, null },
        { "event:/SFX/ClickButtonUi", null, null },
        { "event:/SFX/StartAction", "subType", TriggerSubTypes },
        { "event:/SFX/ActionComplete", "subType", TriggerSubTypes },
        { "event:/SFX/StartCancel", "subType", TriggerSubTypes },
        { "event:/SFX/Bump", "subType", "Top,Side" },
        { "event:/SFX/PortalGateStartTeleportation", null, null },
        { "event:/SFX/PortalGateEndTeleportation", null, null },
        { "event:/SFX/EnergyAnimationStart", "subType", EnergySubTypes },
        { "event:/SFX/EnergyAnimationEnd", "subType", EnergySubTypes },
        { "event:/SFX/BallAboutToEnter", null, null },
        { "event:/SFX/BallMoving", null, null },
        { "event:/SFX/Fail", null, null },
        { "event:/SFX/Win", "medal", "None,Bronze,Silver,Gold" },
        { "event:/SFX/PlayerHaveToThrowBallStart", null, null },
        { "event:/SFX/StartHideScene", null, null },
        { "event:/SFX/StartShowScene", null, null },
        { "event:/SFX/Reload", null, null },
    };

    [Theory]
    [MemberData(nameof(GameEvents))]
    public void Game_event_exists_with_its_labels_and_every_variant_is_heard(string path, string? parameter, string? labels)
    {
        var description = shipped.system.GetEvent(path);
        // An event without labels gets one empty variant, so the loop below still plays it once.
        string[] variants = labels?.Split(',') ?? [""];
        if (parameter is not null)
        {
            Assert.True(description.TryGetParameterDescriptionByName(parameter, out var found));
            // The highest value is the last label index, so four labels must give 3. This catches
            // an extra label in the project, which the loop over the expected ones would miss.
            Assert.Equal(variants.Length - 1, (int)found.maximum);
            for (int i = 0; i < variants.Length; i++)
            {
                Assert.True(description.TryGetParameterLabelByName(parameter, i, out var label));
                Assert.Equal(variants[i], label);
            }
        }
        // A one-shot ends by itself; a loop here would keep sounding in the game after the signal
        // that started it.
        Assert.True(description.isOneShot);

        foreach (var variant in variants)
        {
            var instance = description.CreateInstance();
            if (parameter is not null) Assert.True(instance.SetParameterByLabel(parameter, variant));
            instance.Start();
            // The peak is taken before the release, since the handle is no good for further calls
            // after it.
            float peak = shipped.PeakOf(instance, 3.0);
            instance.Release();
            Assert.True(peak > 0.05f, $"{path} {variant}: peak {peak}");
            // Above 0.05 the sound can be heard, and below 0.9 it leaves some room under full
            // scale for other sounds.
            Assert.True(peak < 0.9f, $"{path} {variant}: peak {peak}");
        }
    }

    [Fact]
    public void Variants_of_a_labelled_event_sound_different()
    {
        var start = shipped.system.GetEvent("event:/SFX/StartAction");
        var heard = new List<float[]>();
        foreach (var label in TriggerSubTypes.Split(','))
        {
            var instance = start.CreateInstance();
            instance.SetParameterByLabel("subType", label);
            instance.Start();
            // Each variant is recorded for the same 0.2 s, so the arrays have equal length and can
            // differ only in their samples.
            heard.Add(AudioFixture.Pull(shipped.system, 0.2));
            shipped.Silence();
            instance.Release();
        }

        // Compares each pair once: four labels give six pairs. The arrays are compared by content,
        // so two labels that lead to the same sound would fail.
        for (int a = 0; a < heard.Count; a++)
            for (int b = a + 1; b < heard.Count; b++)
                Assert.NotEqual(heard[a], heard[b]);
    }

    [Fact]
    public void Throw_reminder_is_hushed_by_its_stop_event()
    {
        var reminder = shipped.system.GetEvent("event:/SFX/PlayerHaveToThrowBallStart").CreateInstance();
        reminder.Start();
        // Lets the reminder get going before it is stopped.
        AudioFixture.Pull(shipped.system, 0.1);

        var stop = shipped.system.GetEvent("event:/SFX/PlayerHaveToThrowBallStop").CreateInstance();
        stop.Start();
        // Leaves time both for the reminder to fade out and for the stop event to come to its own
        // end.
        AudioFixture.Pull(shipped.system, 0.6);

        Assert.False(reminder.isPlaying);
        Assert.False(stop.isPlaying);
        reminder.Release();
        stop.Release();
    }

    [Fact]
    public void Rolling_sound_loops_silent_at_rest_and_louder_with_speed()
    {
        var rolling = shipped.system.GetEvent("event:/Ball/Rolling");
        Assert.True(rolling.isLoop);
        Assert.True(rolling.TryGetParameterDescriptionByName("ballSpeed", out var speed));
        Assert.Equal((0f, 1f), (speed.minimum, speed.maximum));

        // Plays a new instance at one fixed speed and returns its RMS level. The value is set
        // before Start, so no change of speed falls within the measurement.
        float Level(float value)
        {
            var instance = rolling.CreateInstance();
            instance.SetParameterById(speed.id, value);
            instance.Start();
            // Dropped, so that the start of the loop doesn't lower the measured level.
            AudioFixture.Pull(shipped.system, 0.05);
            float rms = AudioFixture.Rms(AudioFixture.Pull(shipped.system, 2.5)); // past the loop point
            // Still playing after more than 2.5 s, which shows that the sound went round and did
            // not end.
            Assert.True(instance.isPlaying);
            shipped.Silence();
            instance.Release();
            return rms;
        }

        float rest = Level(0f), slow = Level(0.2f), fast = Level(1f);
        // The loop keeps running at rest and is merely silent, so movement can bring it up without
        // a new start.
        Assert.True(rest < 1e-4f, $"at rest {rest}");
        Assert.True(slow > 0.005f && fast > slow * 1.5f, $"slow {slow}, fast {fast}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Music_plays_a_soundtrack_for_each_layer_value(int layer)
    {
        var music = shipped.system.GetEvent("event:/Music/Level");
        Assert.True(music.isLoop);
        Assert.True(music.TryGetParameterDescriptionByName("soundtrackLayer", out var soundtrack));
        var instance = music.CreateInstance();
        instance.SetParameterById(soundtrack.id, layer);
        instance.Start();

        var heard = AudioFixture.Pull(shipped.system, 1.0);

        // This shows only that the layer is audible; a value for which no layer plays would give
        // silence and fail.
        Assert.True(AudioFixture.Rms(heard) > 0.01f);
        Assert.True(instance.isPlaying);
        shipped.Silence();
        instance.Release();
    }

    [Fact]
    public void Music_loop_speed_keeps_its_sign_and_a_paused_replay_is_muffled_not_stopped()
    {
        var music = shipped.project.FindEvent("event:/Music/Level")!;
        var names = music.parameters.Select(p => p.name).ToArray();
        // These are the names the game sets, and the list must match in full and in this order.
        Assert.Equal(["soundtrackLayer", "playingTime", "loopSpeed"], names);
        // Single also makes sure that just one curve drives the speed from this parameter.
        var speed = music.modulations.Single(m => m.parameter == "loopSpeed" && m.target == ModulationTarget.Speed);

        Assert.Equal(1f, speed.Evaluate(1));
        Assert.Equal(-1f, speed.Evaluate(-1));
        // Beyond normal speed the curve goes on rising in both directions, so replaying at 3 is
        // faster than at 2, and -3 runs backwards faster than -2.
        Assert.True(speed.Evaluate(-3) < speed.Evaluate(-2) && speed.Evaluate(-2) < -1f);
        Assert.True(speed.Evaluate(3) > speed.Evaluate(2) && speed.Evaluate(2) > 1f);
        // At 0 the music still creeps forward, since a speed of 0 would hold it on one sample; the
        // low cutoff checked below supplies the muffled sound of a pause.
        Assert.True(speed.Evaluate(0) > 0f);
        var cutoff = music.modulations.Single(m => m.parameter == "loopSpeed" && m.target == ModulationTarget.Cutoff);
        // The filter closes below 1000 Hz at 0 and is open, at 20000 Hz or more, at normal speed
        // in either direction.
        Assert.True(cutoff.Evaluate(0) < 1000f && cutoff.Evaluate(1) >= 20000f && cutoff.Evaluate(-1) >= 20000f);
    }

    [Fact]
    public void Music_glow_layer_rises_with_the_time_played_on_the_level()
    {
        var music = shipped.system.GetEvent("event:/Music/Level");
        music.TryGetParameterDescriptionByName("playingTime", out var playingTime);
        // Each call starts the music from its beginning, so both levels cover the same 3 s and
        // differ only in the time played that was set.
        float Level(float seconds)
        {
            var instance = music.CreateInstance();
            instance.SetParameterById(playingTime.id, seconds);
            instance.Start();
            float rms = AudioFixture.Rms(AudioFixture.Pull(shipped.system, 3.0));
            shipped.Silence();
            instance.Release();
            return rms;
        }

        // After 90 s the music must be at least 5 percent stronger than at the start.
        Assert.True(Level(90f) > Level(0f) * 1.05f);
    }

    [Fact]
    public void Buses_and_banks_the_game_asks_for_are_there()
    {
        Assert.True(shipped.system.HaveAllBanksLoaded());
        Assert.True(shipped.system.GetBus("bus:/").isValid);
        // The system is shared, so this also relies on the other tests leaving the master volume
        // alone.
        Assert.Equal(1f, shipped.system.GetBus("bus:/").volume);
        Assert.Equal("bus:/Music", shipped.project.FindEvent("event:/Music/Level")!.bus);
    }
}
