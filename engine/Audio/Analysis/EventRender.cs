using System.Globalization;

namespace Engine.Audio.Analysis;

/// <summary>Plays one event alone through the engine's mix and keeps what comes out (tools and tests listen to it).</summary>
public static class EventRender
{
    private const double PullSeconds = 0.01;
    private const double SettleSeconds = 0.05;

    /// <summary>
    /// Silences everything, starts <paramref name="path"/> with <paramref name="parameters"/> (name and a label or a
    /// number) and returns the mix (interleaved stereo at the output's rate): a one-shot until it has ended, at most
    /// <paramref name="seconds"/>; a loop for <paramref name="seconds"/>. Raises <see cref="AudioException"/> on an unknown
    /// event, parameter or label.
    /// </summary>
    public static float[] Render(AudioSystem system, string path, IEnumerable<KeyValuePair<string, string>>? parameters, double seconds) =>
        Render(system, path, parameters, seconds, out _);

    /// <param name="playedSeconds">how long the instance played (until it ended by itself, or <paramref name="seconds"/>)</param>
    public static float[] Render(AudioSystem system, string path, IEnumerable<KeyValuePair<string, string>>? parameters, double seconds, out double playedSeconds)
    {
        ArgumentNullException.ThrowIfNull(system);
        var description = system.GetEvent(path);
        Silence(system);
        var instance = description.CreateInstance();
        try
        {
            foreach (var (name, value) in parameters ?? [])
                if (!Set(instance, name, value)) throw new AudioException($"The event \"{path}\" has no parameter \"{name}\" with the value \"{value}\".");
            instance.Start();
            int rate = system.stream.sampleRate;
            int pull = (int)Math.Round(PullSeconds * rate) * 2;
            int limit = (int)Math.Round(seconds * rate) * 2;
            var mix = new List<float>(limit);
            var block = new float[pull];
            playedSeconds = seconds;
            int after = -1; // blocks still pulled once the event has ended: what the master still lets through
            while (mix.Count < limit && after != 0)
            {
                system.stream.Read(block);
                mix.AddRange(block.AsSpan(0, Math.Min(block.Length, limit - mix.Count)));
                if (after < 0 && !instance.isPlaying)
                {
                    after = (int)Math.Ceiling(SettleSeconds / PullSeconds);
                    playedSeconds = mix.Count / 2.0 / rate;
                }
                if (after > 0) after--;
            }
            return [.. mix];
        }
        finally
        {
            instance.Stop(AudioStopMode.Immediate);
            instance.Release();
        }
    }

    /// <summary>Stops every instance at once and lets the master settle, so the next render starts from silence.</summary>
    public static void Silence(AudioSystem system)
    {
        system.GetBus("bus:/").StopAllEvents(AudioStopMode.Immediate);
        system.stream.Read(new float[(int)Math.Round(SettleSeconds * system.stream.sampleRate) * 2]);
    }

    /// <summary>Sets <paramref name="name"/> to a label, else to a number; false when the event has neither.</summary>
    public static bool Set(EventInstance instance, string name, string value) =>
        instance.SetParameterByLabel(name, value)
        || (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float number) && instance.SetParameterByName(name, number));
}
