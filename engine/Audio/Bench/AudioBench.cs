using System.Diagnostics;
using Engine.Application;
using Engine.Audio.Loading;
using Engine.Audio.Output;

namespace Engine.Audio.Bench;

/// <summary>
/// Figures of the audio engine on the game's own project: the time to render every sound (first time in the
/// process) and the memory they would take all at once; the most memory the rendered sounds take while the game
/// plays, the music going through every soundtrack with its glow layer in, every effect rendered; and the cost of
/// the per-frame audio update while music, the ball's roll and a few effects play.
/// </summary>
public static class AudioBench
{
    private const int WarmUpFrames = 120;
    private const int MeasuredFrames = 1200;
    private const int FramesPerSoundtrack = 600;
    private const int Soundtracks = 4;
    private const float FrameSeconds = 1f / 60f;

    /// <param name="contentDirectory">the content folder; found above the executable when null</param>
    public static IReadOnlyList<AudioBenchFigure> Run(string? contentDirectory = null) =>
        RunProject(ContentRoot.Locate(contentDirectory).GetPath(AudioModule.DefaultProjectFile));

    public static IReadOnlyList<AudioBenchFigure> RunProject(string projectFile)
    {
        var project = AudioProjectLoader.Load(projectFile);
        double renderMs, seconds, allBytes;
        int sounds;
        using (var every = new AudioSystem(project, new SilentSoundOutput(AudioModule.DefaultSampleRate, maxRecords: 64)))
        {
            var clock = Stopwatch.StartNew();
            every.LoadAllBanks();
            every.RenderAllSounds();
            renderMs = clock.Elapsed.TotalMilliseconds;
            sounds = every.renderedSoundCount;
            seconds = every.renderedSeconds;
            allBytes = every.renderedBytes;
        }

        var output = new SilentSoundOutput(AudioModule.DefaultSampleRate, maxRecords: 64);
        using var system = new AudioSystem(project, output);
        system.LoadAllBanks();
        system.WaitForSounds();

        var music = Start(system, "event:/Music/Level");
        var rolling = Start(system, "event:/Ball/Rolling");
        var musicSpeed = Id(music, "loopSpeed");
        var playingTime = Id(music, "playingTime");
        var soundtrack = Id(music, "soundtrackLayer");
        var ballSpeed = Id(rolling, "ballSpeed");
        var master = system.GetBus("bus:/");
        rolling.SetParameterById(ballSpeed, 0.6f);

        // the chapters one after the other, long enough on each for its glow layer to come in
        long heldBytes = system.renderedBytes;
        for (int track = 1; track <= Soundtracks; track++)
        {
            music.SetParameterById(soundtrack, track);
            for (int frame = 0; frame < FramesPerSoundtrack; frame++)
            {
                music.SetParameterById(playingTime, 60f * frame / FramesPerSoundtrack);
                system.Update(FrameSeconds);
                heldBytes = Math.Max(heldBytes, system.renderedBytes);
            }
        }

        for (int frame = 0; frame < WarmUpFrames; frame++) Frame(system, music, rolling, musicSpeed, playingTime, ballSpeed, master, frame);
        var timer = new Stopwatch();
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        timer.Start();
        for (int frame = 0; frame < MeasuredFrames; frame++) Frame(system, music, rolling, musicSpeed, playingTime, ballSpeed, master, frame);
        double updateUs = timer.Elapsed.TotalMilliseconds * 1000.0 / MeasuredFrames;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        return
        [
            new("audio_render_all_sounds_ms", renderMs, "ms"),
            new("audio_sounds", sounds, "sounds"),
            new("audio_rendered_seconds", seconds, "s"),
            new("audio_all_sounds_memory", allBytes / (1024.0 * 1024.0), "MiB"),
            new("audio_rendered_memory", heldBytes / (1024.0 * 1024.0), "MiB"),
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
