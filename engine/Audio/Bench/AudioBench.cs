using System.Diagnostics;
using Engine.Application;
using Engine.Audio.Loading;
using Engine.Audio.Output;

namespace Engine.Audio.Bench;

/// <summary>
/// Figures of the audio engine on the game's own project: the time to render every sound at bank load (as the
/// game does it, first time in the process), and the cost of the per-frame audio update while music, the ball's
/// roll and a few effects play.
/// </summary>
public static class AudioBench
{
    private const int WarmUpFrames = 120;
    private const int MeasuredFrames = 1200;
    private const float FrameSeconds = 1f / 60f;

    /// <param name="contentDirectory">the content folder; found above the executable when null</param>
    public static IReadOnlyList<AudioBenchFigure> Run(string? contentDirectory = null) =>
        RunProject(ContentRoot.Locate(contentDirectory).GetPath(AudioModule.DefaultProjectFile));

    public static IReadOnlyList<AudioBenchFigure> RunProject(string projectFile)
    {
        var project = AudioProjectLoader.Load(projectFile);
        var output = new SilentSoundOutput(AudioModule.DefaultSampleRate, maxRecords: 64);
        using var system = new AudioSystem(project, output);

        var clock = Stopwatch.StartNew();
        system.LoadAllBanks();
        double renderMs = clock.Elapsed.TotalMilliseconds;

        var music = Start(system, "event:/Music/Level");
        var rolling = Start(system, "event:/Ball/Rolling");
        var musicSpeed = Id(music, "loopSpeed");
        var playingTime = Id(music, "playingTime");
        var ballSpeed = Id(rolling, "ballSpeed");
        var master = system.GetBus("bus:/");
        rolling.SetParameterById(ballSpeed, 0.6f);

        for (int frame = 0; frame < WarmUpFrames; frame++) Frame(system, music, rolling, musicSpeed, playingTime, ballSpeed, master, frame);
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        clock.Restart();
        for (int frame = 0; frame < MeasuredFrames; frame++) Frame(system, music, rolling, musicSpeed, playingTime, ballSpeed, master, frame);
        double updateUs = clock.Elapsed.TotalMilliseconds * 1000.0 / MeasuredFrames;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        return
        [
            new("audio_render_all_sounds_ms", renderMs, "ms"),
            new("audio_sounds", system.renderedSoundCount, "sounds"),
            new("audio_rendered_seconds", system.renderedSeconds, "s"),
            new("audio_rendered_memory", system.renderedBytes / (1024.0 * 1024.0), "MiB"),
            new("audio_update_us_per_frame", updateUs, "us"),
            new("audio_update_bytes_per_frame", (double)bytes / MeasuredFrames, "B"),
        ];
    }

    /// <summary>What a frame of play does to the audio: music and roll parameters move, the mix is pulled.</summary>
    private static void Frame(AudioSystem system, EventInstance music, EventInstance rolling, ParameterId musicSpeed, ParameterId playingTime, ParameterId ballSpeed, Bus master, int frame)
    {
        if (frame % 60 == 0) music.SetParameterById(musicSpeed, frame / 60 % 4 == 3 ? -2f : 1f);
        music.SetParameterById(playingTime, frame * FrameSeconds);
        if (frame % 3 == 0) rolling.SetParameterById(ballSpeed, 0.3f + frame % 90 / 150f);
        master.volume = 1f;
        system.Update(FrameSeconds);
    }

    private static EventInstance Start(AudioSystem system, string path)
    {
        var instance = system.GetEvent(path).CreateInstance();
        instance.Start();
        return instance;
    }

    private static ParameterId Id(EventInstance instance, string name) =>
        instance.description.TryGetParameterDescriptionByName(name, out var parameter) ? parameter.id : default;
}
