/*
 * Starts and pumps two Raylib audio outputs that share one log, then checks whichever outcome the
 * machine gives: both silent with at most one warning between them, or the first playing and
 * drawing samples from its source.
 */
using Engine.Application;
using Engine.Core;
using Engine.Raylib;

namespace Smoke.Tests;

public class AudioOutputTests
{
    [Fact]
    public void Without_a_sound_device_the_output_stays_silent_and_warns_once_else_it_streams()
    {
        var log = new Log();
        int pulls = 0;
        // Returning the whole span's length reports every request as filled; only this output has
        // a source, so pulls counts its requests alone.
        using var first = new RaylibAudioStreamOutput(log) { source = span => { pulls++; span.Fill(0f); return span.Length; } };
        using var second = new RaylibAudioStreamOutput(log);

        first.Start();
        second.Start();
        first.Pump();
        second.Pump();

        int warnings = log.entries.Count(e => e.level == LogLevel.Warning && e.message.Contains("No sound device", StringComparison.Ordinal));
        if (first.isSilent)
        {
            Assert.True(second.isSilent);
            Assert.True(warnings <= 1, $"{warnings} warnings");
            Assert.False(first.isPlaying);
            Assert.Equal(0, pulls);
        }
        else
        {
            Assert.True(first.isPlaying);
            Assert.True(pulls > 0);
            Assert.Equal(0, warnings);
        }
    }
}
