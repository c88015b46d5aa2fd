/*
 * Tests the audio module inside an engine runtime, from scene and project files on disk to the
 * events recorded by a silent output. Content writes a temporary content folder with the fixture's
 * project and one scene, and Runtime builds a runtime on it and adds the module. The tests then
 * advance frames and read the emitter, the audio system or the output's record. The content is
 * declared before the runtime, so the runtime is disposed first, while its files still exist.
 */
using Engine.Audio;
using Engine.Audio.Components;
using Engine.Audio.Output;
using Engine.Core;
using Engine.Hosting;
using Engine.Tests.Support;

namespace Engine.Tests.Audio;

public class AudioModuleTests
{
    private static TempContent Content(string scene) => new TempContent()
        .Write("Settings/Layers.json", """{ "layers": ["Default"] }""")
        .Write("Audio/Rollway.audio.json", AudioFixture.Project)
        .Write("Scenes/Sound.scene", scene);

    /// <summary>
    /// Hands the module out as well, because tests inspect its system and output. With
    /// waitForSounds false, a test has to poll until the sounds are ready.
    /// </summary>
    private static EngineRuntime Runtime(TempContent content, out AudioModule audio, bool waitForSounds = true)
    {
        var runtime = content.Runtime(composition: false);
        audio = new AudioModule(new SilentSoundOutput(AudioFixture.Rate), waitForSounds: waitForSounds);
        runtime.AddModule(audio);
        return runtime;
    }

    [Fact]
    public void Emitter_from_scene_data_plays_on_start_with_its_parameters_and_stops_when_destroyed()
    {
        using var content = Content("""
            { "nodes": [ { "name": "Jingle", "components": [ { "type": "AudioEventEmitter", "eventPath": "event:/Music", "playOnStart": true,
                "parameters": [ { "name": "layer", "value": 1, "id": { "data1": 31, "data2": 32 } }, { "name": "speed", "value": -2 } ] } ] } ] }
            """);
        using var runtime = Runtime(content, out var audio);
        var scene = runtime.scenes.LoadScene("Scenes/Sound");
        var emitter = scene.rootNodes[0].GetComponent<AudioEventEmitter>()!;

        runtime.RunFrames(3);

        Assert.True(emitter.isPlaying);
        var started = audio.silentOutput!.Last("event:/Music")!.Value;
        // The scene gives layer by name and id but speed by name only; both must reach the started
        // instance.
        Assert.Equal(1f, started.Parameter("layer"));
        Assert.Equal(-2f, started.Parameter("speed"));
        Assert.True(audio.silentOutput.lastPeak > 0.5f);

        // The unload is only requested here; the frames after it let the unload finish and the
        // music reach its end, which the Ended record and the zero count show.
        _ = runtime.scenes.UnloadSceneAsync("Scenes/Sound");
        runtime.RunFrames(20);
        Assert.NotNull(audio.silentOutput.Last("event:/Music", SoundEventRecordKind.Ended));
        Assert.Equal(0, audio.system.playingInstanceCount);
    }

    [Fact]
    public void Emitter_plays_stops_and_sets_parameters_of_its_playing_instance()
    {
        using var content = Content("""{ "nodes": [ { "name": "Music", "components": [ { "type": "AudioEventEmitter", "eventPath": "event:/Music" } ] } ] }""");
        using var runtime = Runtime(content, out var audio);
        var emitter = runtime.scenes.LoadScene("Scenes/Sound").rootNodes[0].GetComponent<AudioEventEmitter>()!;
        runtime.RunFrames(2);
        Assert.False(emitter.isPlaying);
        Assert.False(emitter.SetParameter(AudioFixture.SpeedId, 2f)); // nothing plays

        emitter.Play();
        Assert.True(emitter.SetParameter(AudioFixture.SpeedId, 2f));
        // An id the event does not know is refused even while it plays, unlike the earlier
        // refusal, where nothing was playing.
        Assert.False(emitter.SetParameter(new ParameterId(99, 99), 2f));
        Assert.True(emitter.instance.TryGetParameterById(AudioFixture.SpeedId, out float speed));
        Assert.Equal(2f, speed);
        Assert.True(emitter.eventDescription.isLoop);

        emitter.Stop();
        // Playing ends for the emitter at once, with no frame run in between, although the
        // recorded stop mode allows a fade-out.
        Assert.False(emitter.isPlaying);
        Assert.Equal(AudioStopMode.AllowFadeOut, audio.silentOutput!.Last("event:/Music", SoundEventRecordKind.Stopped)!.Value.stopMode);
    }

    [Fact]
    public void One_shot_emitter_overlaps_itself_and_a_missing_event_is_an_audio_error()
    {
        using var content = Content("""
            { "nodes": [ { "name": "Click", "components": [ { "type": "AudioEventEmitter", "eventPath": "event:/SFX/Low" } ] },
                         { "name": "Typo", "components": [ { "type": "AudioEventEmitter", "eventPath": "event:/SFX/Lwo" } ] } ] }
            """);
        using var runtime = Runtime(content, out var audio);
        var scene = runtime.scenes.LoadScene("Scenes/Sound");
        var click = scene.rootNodes[0].GetComponent<AudioEventEmitter>()!;
        runtime.RunFrame();

        click.Play();
        click.Play();

        Assert.Equal(2, click.eventDescription.playingInstanceCount);
        // The misspelt path gets through loading and a frame, since this emitter does not play on
        // start; the error comes only from Play.
        var error = Assert.Throws<AudioException>(() => scene.rootNodes[1].GetComponent<AudioEventEmitter>()!.Play());
        Assert.Contains("event:/SFX/Lwo", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Banks_are_there_before_the_first_frame_and_their_sounds_render_in_the_background()
    {
        using var content = Content("""{ "nodes": [] }""");
        using var runtime = Runtime(content, out var audio, waitForSounds: false);

        Assert.True(audio.system.HaveAllBanksLoaded());
        Assert.True(audio.system.IsBankLoaded("SFX"));
        Assert.True(audio.system.GetBus("bus:/SFX").isValid);
        // The limit makes a stuck render fail the test instead of hanging it: 30000 passes of a
        // one-millisecond sleep allow about 30 seconds or more.
        for (int frame = 0; frame < 30000 && !audio.system.AreSoundsReady(); frame++)
        {
            runtime.RunFrame();
            Thread.Sleep(1);
        }
        Assert.True(audio.system.AreSoundsReady());
        Assert.True(audio.system.TryGetRenderedSound("low", out var low));
        Assert.True(low.frameCount > 0);
    }

    [Fact]
    public void Headless_runtime_has_its_banks_before_the_first_frame_and_sounds_nowhere()
    {
        using var content = Content("""{ "nodes": [] }""");
        using var runtime = content.Runtime(composition: false);
        // Without arguments the module chooses a silent output and waits for sounds, as the checks
        // below require.
        var audio = new AudioModule();

        runtime.AddModule(audio);

        Assert.True(audio.system.HaveAllBanksLoaded());
        Assert.True(audio.system.waitsForSounds);
        Assert.NotNull(audio.silentOutput);
        Assert.False(audio.output.isAudible);
        Assert.Same(audio, runtime.Module<AudioModule>());
    }

    [Fact]
    public void Broken_project_file_stops_the_start_with_its_place()
    {
        using var content = new TempContent()
            .Write("Settings/Layers.json", """{ "layers": ["Default"] }""")
            .Write("Audio/Rollway.audio.json", """{ "banks": { "Main": { "master": true } }, "buses": { "bus:/": { "volum": 1 } } }""");
        using var runtime = content.Runtime(composition: false);

        // The project is read while the module is added, so the error comes from AddModule. The
        // misspelt volum key is located by its JSON path, with the bus name in brackets.
        var error = Assert.Throws<ContentException>(() => runtime.AddModule(new AudioModule(new SilentSoundOutput())));

        Assert.Equal("Assets/Audio/Rollway.audio.json", error.file);
        Assert.Equal("$.buses[\"bus:/\"].volum", error.place);
    }
}
