using Engine.Audio;
using Engine.Core;
using Game.Tests.Support;
using Tests.Scripts.Replay;

namespace Game.Tests.Audio;

/// <summary>What comes out of the master while a level is played by its recording, frame by frame.</summary>
public sealed class AudioMixHeardTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "rollway-audio-mix", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void A_level_run_to_its_win_is_heard_without_a_gap_and_never_past_the_masters_ceiling()
    {
        using var runtime = Support.TestRuntime.Create(_data, null);
        var audio = runtime.Module<AudioModule>();
        audio.silentOutput!.mixes = true;
        var peaks = new List<float>();
        // after the audio module has fed the output
        runtime.loop.Register(FramePhase.Draw, () => peaks.Add(audio.silentOutput!.lastPeak), order: 200);
        var recording = Path.Combine(TempAssets.RealAssetsDirectory, "Tests", "Data", "MoonLevel01.testdata.json");

        Assert.Equal(ReplayRunner.Won, new ReplayRunner(runtime, recording, new StringWriter(), new StringWriter(), 60f).Run());

        float ceiling = audio.system.masterCeiling;
        Assert.Equal(0.891f, ceiling, 3);
        Assert.True(peaks.Count > 300, $"{peaks.Count} frames");
        Assert.True(peaks.Max() <= ceiling, $"peak {peaks.Max()}");
        // the music plays from its fade-in to the win, under the taps, the roll and the transitions
        int quiet = peaks.Skip(60).Count(p => p < 0.005f);
        Assert.True(quiet == 0, $"{quiet} frames almost silent");
    }
}
