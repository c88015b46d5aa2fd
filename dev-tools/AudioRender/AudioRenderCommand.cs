using System.Globalization;
using Engine;
using Engine.Application;
using Engine.Audio;
using Engine.Audio.Analysis;
using Engine.Audio.Loading;
using Engine.Audio.Output;

namespace Tests.Scripts.AudioRender;

/// <summary>
/// The executable's --render-audio: renders an event, or a scripted minute of play, through the game's own audio
/// engine into a WAV file and prints what a sound designer measures on it; "report" measures every event instead.
/// </summary>
public static class AudioRenderCommand
{
    public const int Done = 0;
    public const int BadOption = 2;
    public const int ContentError = 3;
    public const int WriteFailed = 4;
    public const double DefaultLoopSeconds = 10;
    /// <summary>Longest a one-shot is listened to.</summary>
    public const double OneShotSeconds = 30;

    /// <param name="what">an event path, "play" or "report"</param>
    /// <param name="parameters">the event's parameters, each a label or a number</param>
    /// <param name="file">the WAV file; by default named after what is rendered, in the working folder</param>
    /// <param name="seconds">how long a looping event plays</param>
    /// <param name="assets">the content folder; found above the executable when null</param>
    public static int Run(string what, IReadOnlyList<KeyValuePair<string, string>> parameters, string? file, double? seconds, string? assets, TextWriter output, TextWriter error)
    {
        AudioSystem system;
        try
        {
            var project = AudioProjectLoader.Load(ContentRoot.Locate(assets).GetPath(AudioModule.DefaultProjectFile));
            system = new AudioSystem(project, new SilentSoundOutput(AudioModule.DefaultSampleRate, maxRecords: 64));
        }
        catch (Exception e) when (e is ContentException or DirectoryNotFoundException)
        {
            error.WriteLine(e.Message);
            return ContentError;
        }
        using var _ = system;
        system.LoadAllBanks();
        float[] mix;
        string name;
        try
        {
            switch (what)
            {
                case "report":
                    AudioReport.Print(system, output);
                    return Done;
                case "play":
                    mix = ScriptedPlay.Render(system);
                    name = "play";
                    break;
                default:
                    if (!what.StartsWith(Engine.Audio.Project.AudioProject.EventPrefix, StringComparison.Ordinal))
                    {
                        error.WriteLine($"--render-audio takes an event path (\"event:/SFX/Win\"), \"play\" or \"report\", not \"{what}\"");
                        return BadOption;
                    }
                    bool loop = system.GetEvent(what).isLoop;
                    mix = EventRender.Render(system, what, parameters, seconds ?? (loop ? DefaultLoopSeconds : OneShotSeconds));
                    name = what[Engine.Audio.Project.AudioProject.EventPrefix.Length..].Replace('/', '-');
                    foreach (var (parameter, value) in parameters) name += $"-{parameter}-{value}";
                    break;
            }
        }
        catch (AudioException e)
        {
            error.WriteLine(e.Message);
            return BadOption;
        }

        int rate = system.stream.sampleRate;
        file ??= $"rollway-{name}.wav";
        try { WavFile.Write(file, mix, 2, rate); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"Cannot write {file}: {e.Message}");
            return WriteFailed;
        }
        float step = SoundMeasures.MaxStep(mix, 2, rate, out int stepFrame);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{file}: {mix.Length / 2.0 / rate:0.00} s, peak {SoundMeasures.ToDb(SoundMeasures.Peak(mix)):0.0} dBFS, loudness {Loudness.MaxMomentary(mix, 2, rate):0.0} LUFS (loudest 400 ms), DC {SoundMeasures.Dc(mix, 2):0.0000}, largest step {step:0.0000} at {(double)stepFrame / rate:0.000} s"));
        return Done;
    }
}
