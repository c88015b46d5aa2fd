/*
 * Writes Markdown tables that measure the project's audio at two levels: events as heard through
 * the mix, then single sounds as synthesized. Print drives it all, pulling one case at a time from
 * the lazy Variants and having EventRender render it before the next is produced. The loudness
 * found for each row is also gathered under the name Group gives its path, and the second table is
 * made from those lists once the loop ends. Numbers are formatted with the invariant culture, so
 * the output doesn't depend on the machine's locale.
 */
using System.Globalization;
using Engine.Audio;
using Engine.Audio.Analysis;
using Engine.Audio.Synthesis;

namespace Tests.Scripts.AudioRender;

/// <summary>
/// "--render-audio report": every event of the project (each variant of a labelled one) rendered alone through the
/// mix and measured, the groups' loudness, then every rendered sound and the memory they take.
/// </summary>
internal static class AudioReport
{
    /// <summary>
    /// Render length of every looping event, not of music alone; the others get OneShotSeconds.
    /// </summary>
    private const double MusicSeconds = 12;

    public static void Print(AudioSystem system, TextWriter output)
    {
        int rate = system.stream.sampleRate;
        // Ordinal order puts capitals first, so the group table runs UI, effects, music, taps,
        // wins.
        var groups = new SortedDictionary<string, List<double>>(StringComparer.Ordinal);
        output.WriteLine("| group | event | variant | loudness LUFS | peak dBFS | plays s | heard s | above 1 kHz dB | above 16 kHz dB |");
        output.WriteLine("|---|---|---|---|---|---|---|---|---|");
        foreach (var (group, path, parameters) in Variants(system))
        {
            bool loop = system.GetEvent(path).isLoop;
            var mix = EventRender.Render(system, path, parameters, loop ? MusicSeconds : AudioRenderCommand.OneShotSeconds, out double played);
            double loudness = Loudness.MaxMomentary(mix, 2, rate);
            // A list is made only when a value is about to go in, so Min and Max below never meet
            // an empty one.
            if (!groups.TryGetValue(group, out var list)) groups[group] = list = [];
            list.Add(loudness);
            string variant = parameters.Count == 0 ? "" : string.Join(" ", parameters.Select(p => $"{p.Key}={p.Value}"));
            string plays = loop ? "loop" : played.ToString("0.00", CultureInfo.InvariantCulture);
            // A mix of 1,440,000 frames whose silent tail is 0.9 leaves 144,000 audible frames,
            // "3.00" at 48,000 Hz.
            string heard = loop ? "loop" : Seconds(Audible(mix), rate);
            // The last column relies on HighBandShare's default cutoff; the header text must agree
            // with it.
            output.WriteLine(Invariant($"| {group} | {path} | {variant} | {loudness:0.0} | {SoundMeasures.ToDb(SoundMeasures.Peak(mix)):0.0} | {plays} | {heard} | {SoundMeasures.HighBandShare(mix, 2, rate, 1000):0.0} | {SoundMeasures.HighBandShare(mix, 2, rate):0.0} |"));
        }
        output.WriteLine();
        output.WriteLine("| group | quietest LUFS | loudest LUFS |");
        output.WriteLine("|---|---|---|");
        foreach (var (group, values) in groups) output.WriteLine(Invariant($"| {group} | {values.Min():0.0} | {values.Max():0.0} |"));

        output.WriteLine();
        output.WriteLine("| sound | seconds | opening s | KiB | DC | tail below -60 dB % |");
        output.WriteLine("|---|---|---|---|---|---|");
        foreach (var sound in system.project.sounds)
        {
            // Synthesized directly at the project's rate, without the mix, so the times below
            // divide by the buffer's own rate and not by the stream's.
            var buffer = Synthesizer.Render(sound, system.project.sampleRate);
            long kept = Pcm16Buffer.From(buffer).bytes;
            // SilentTail gives a fraction: 0.25 prints as 25.
            string tail = sound.loop ? "loop" : (100 * SoundMeasures.SilentTail(buffer.samples, buffer.channels)).ToString("0", CultureInfo.InvariantCulture);
            output.WriteLine(Invariant($"| {sound.name}{(sound.onDemand ? " (on demand)" : "")} | {buffer.durationSeconds:0.00} | {(double)buffer.openingFrames / buffer.sampleRate:0.00} | {kept / 1024.0:0} | {SoundMeasures.Dc(buffer.samples, buffer.channels):0.0000} | {tail} |"));
        }
        output.WriteLine();
        // Comes before the totals are read in the next line.
        system.RenderAllSounds();
        output.WriteLine(Invariant($"rendered sounds: {system.renderedSoundCount}, {system.renderedBytes / (1024.0 * 1024.0):0.00} MiB all at once (16-bit)"));
    }

    /// <summary>What a player may hear: each event, each label of the parameter its layers follow; the music per soundtrack, fresh and after a minute.</summary>
    public static IEnumerable<(string group, string path, List<KeyValuePair<string, string>> parameters)> Variants(AudioSystem system)
    {
        foreach (var definition in system.project.events)
        {
            if (definition.layers.Count == 0) continue;
            string path = definition.path;
            string group = Group(path);
            if (path == "event:/Music/Level")
            {
                // Four soundtracks at two times make eight rows.
                foreach (string soundtrack in (string[])["1", "2", "3", "4"])
                    foreach (string time in (string[])["0", "60"])
                        yield return (group, path, [new("soundtrackLayer", soundtrack), new("playingTime", time)]);
                continue;
            }
            if (path == "event:/Ball/Rolling")
            {
                yield return (group, path, [new("ballSpeed", "1")]);
                continue;
            }
            // The first layer condition that has labels picks the parameter; labelled conditions
            // on other parameters add no rows.
            var chooser = definition.layers.Select(l => l.condition).FirstOrDefault(c => c is { labels.Count: > 0 });
            var parameter = chooser is null ? null : definition.FindParameter(chooser.parameter);
            if (parameter is null)
            {
                yield return (group, path, []);
                continue;
            }
            // Takes the labels from the parameter, not the condition, so a label that no layer
            // names still gets a row.
            foreach (var label in parameter.labels) yield return (group, path, [new(parameter.name, label)]);
        }
    }

    /// <summary>
    /// Matches whole paths, case included; an unlisted event, such as event:/Ball/Rolling, counts
    /// as effects.
    /// </summary>
    public static string Group(string path) => path switch
    {
        "event:/SFX/Click" or "event:/SFX/ClickInteractive" or "event:/SFX/ClickInteractiveNoAction" or "event:/SFX/ClickBall" or "event:/SFX/ClickBallNoAction" => "taps",
        "event:/Start" or "event:/SFX/ClickButtonUi" or "event:/SFX/StartHideScene" or "event:/SFX/StartShowScene" or "event:/SFX/Reload" => "UI",
        "event:/SFX/Win" => "wins",
        "event:/Music/Level" => "music",
        _ => "effects",
    };

    /// <summary>Frames up to the last one above -60 dB of the peak: how long the event is heard.</summary>
    private static int Audible(float[] mix) => (int)Math.Round((1 - SoundMeasures.SilentTail(mix, 2)) * (mix.Length / 2));

    private static string Seconds(int frames, int rate) => ((double)frames / rate).ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>
    /// The FormattableString parameter keeps the values unformatted until the culture is applied
    /// here; a string parameter would receive text already formatted in the current culture.
    /// </summary>
    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
