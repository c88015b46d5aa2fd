/*
 * Loads the audio project into a system with a silent output, then either prints the report or
 * renders a stereo mix, writes it to a file and prints one line of measurements. Run returns the
 * exit code. Content that fails to load gives ContentError, while an unknown request or an
 * AudioException during the work gives BadOption.
 */
using System.Globalization;
using Engine;
using Engine.Application;
using Engine.Audio;
using Engine.Audio.Analysis;
using Engine.Audio.Loading;
using Engine.Audio.Output;

namespace Rollway.AudioRender;

/// <summary>
/// The executable's --render-audio: renders an event, or a scripted minute of play, through the game's own audio
/// engine into a WAV file and prints what a sound designer measures on it; "report" measures every event instead.
/// </summary>
internal static class AudioRenderCommand
{
    public const int Done = 0;
    public const int BadOption = 2;
    public const int ContentError = 3;
    /// <summary>
    /// Used for looping events when no length is given, as a loop has no end of its own.
    /// </summary>
    public const double DefaultLoopSeconds = 10;
    /// <summary>Longest a one-shot is listened to.</summary>
    public const double OneShotSeconds = 30;

    public static int Run(CommandLine options, TextWriter output, TextWriter error)
    {
        string what = options.renderAudio!;
        AudioSystem system;
        try
        {
            var project = AudioProjectLoader.Load(ContentRoot.Locate(options.assets).GetPath(AudioModule.DefaultProjectFile));
            // Nothing is played aloud: the system runs against a silent output at the default
            // sample rate.
            system = new AudioSystem(project, new SilentSoundOutput(AudioModule.DefaultSampleRate, maxRecords: 64));
        }
        catch (Exception e) when (e is ContentException or DirectoryNotFoundException)
        {
            error.WriteLine(e.Message);
            return ContentError;
        }
        // Declared after loading has succeeded, so the system is disposed on each return below.
        using var _ = system;
        system.LoadAllBanks();
        float[] mix;
        string name;
        try
        {
            switch (what)
            {
                case "report":
                    // The report goes to the text output alone; no WAV file is written.
                    AudioReport.Print(system, output);
                    return Done;
                case "play":
                    mix = ScriptedPlay.Render(system);
                    name = "play";
                    break;
                default:
                    // Anything but the two keywords must be an event path; the check is
                    // case-sensitive.
                    if (!what.StartsWith(Engine.Audio.Project.AudioProject.EventPrefix, StringComparison.Ordinal))
                    {
                        error.WriteLine($"--render-audio takes an event path (\"event:/SFX/Win\"), \"play\" or \"report\", not \"{what}\"");
                        return BadOption;
                    }
                    bool loop = system.GetEvent(what).isLoop;
                    mix = EventRender.Render(system, what, options.audioParameters, options.seconds ?? (loop ? DefaultLoopSeconds : OneShotSeconds));
                    // The path after the prefix becomes a flat file name: SFX/Win turns into
                    // SFX-Win, so no subfolder is needed.
                    name = what[Engine.Audio.Project.AudioProject.EventPrefix.Length..].Replace('/', '-');
                    // Parameter values join the default name, so renders of one event with
                    // different values get separate files.
                    foreach (var (parameter, value) in options.audioParameters) name += $"-{parameter}-{value}";
                    break;
            }
        }
        catch (AudioException e)
        {
            error.WriteLine(e.Message);
            return BadOption;
        }

        int rate = system.stream.sampleRate;
        string file = options.output ?? $"rollway-{name}.wav";
        // The mix interleaves two channels, hence the 2 here and in the measurements. Its duration
        // is samples / 2 / rate: 960000 samples at 48000 Hz last 10 s.
        WavFile.Write(file, mix, 2, rate);
        float step = SoundMeasures.MaxStep(mix, 2, rate, out int stepFrame);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{file}: {mix.Length / 2.0 / rate:0.00} s, peak {SoundMeasures.ToDb(SoundMeasures.Peak(mix)):0.0} dBFS, loudness {Loudness.MaxMomentary(mix, 2, rate):0.0} LUFS (loudest 400 ms), DC {SoundMeasures.Dc(mix, 2):0.0000}, largest step {step:0.0000} at {(double)stepFrame / rate:0.000} s"));
        return Done;
    }
}
