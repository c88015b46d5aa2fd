using Engine.Application;
using Engine.Audio;
using Engine.Audio.Output;
using Engine.Core;
using Game.Tests.Support;
using Tests.Scripts.Replay;

namespace Game.Tests.Audio;

/// <summary>A level of the first chapter played by its recording, as the executable's replay plays it, and what is heard.</summary>
public sealed class AudioLevelRunTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "rollway-audio-run", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    [Theory]
    [InlineData("MoonLevel01")]
    [InlineData("MoonLevel03")]
    public void A_level_run_is_heard_from_the_ball_rolling_in_to_the_win_with_its_medal(string level)
    {
        using var runtime = Support.TestRuntime.Create(_data, null);
        var output = new StringWriter();
        var recording = Path.Combine(TempAssets.RealAssetsDirectory, "Tests", "Data", level + ".testdata.json");
        Assert.Equal(ReplayRunner.Won, new ReplayRunner(runtime, recording, output, new StringWriter(), 60f).Run());
        string medal = output.ToString().Trim()["Win ".Length..];

        var records = runtime.Module<AudioModule>().silentOutput!.records;
        var started = records.Where(r => r.kind == SoundEventRecordKind.Started).ToList();
        int entry = started.FindIndex(r => r.eventPath == "event:/SFX/BallAboutToEnter");
        int launch = started.FindIndex(r => r.eventPath == "event:/SFX/BallMoving");
        int win = started.FindIndex(r => r.eventPath == "event:/SFX/Win");
        Assert.True(entry >= 0 && entry < launch && launch < win, string.Join("\n", records));
        Assert.Equal(medal, started[win].Label("medal"));
        // the blocks moved by the run are heard with the kind of their move
        var moves = started.Where(r => r.eventPath is "event:/SFX/StartAction" or "event:/SFX/ActionComplete").ToList();
        Assert.NotEmpty(moves);
        Assert.All(moves, r => Assert.NotNull(r.Label("subType")));
        // the ball rolls between the launch and the win
        Assert.Contains(started.Skip(launch).Take(win - launch), r => r.eventPath == "event:/Ball/Rolling");
        Assert.DoesNotContain(runtime.log.entries, e => e.level != LogLevel.Info);
    }
}
