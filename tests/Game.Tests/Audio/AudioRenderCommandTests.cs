/*
 * Runs the audio render command in process and checks its exit code, its printed text and the WAV
 * files it writes. Run supplies the usual arguments and collects both text streams in writers, and
 * Header reads a file's format back from its raw bytes. The cases cover a single event, a scripted
 * minute, the report, refused requests and a broken project.
 */
using Engine.Audio.Analysis;
using Game.Tests.Support;
using Tests.Scripts.AudioRender;

namespace Game.Tests.Audio;

/// <summary>The executable's --render-audio, as a developer runs it to listen to what changed.</summary>
public sealed class AudioRenderCommandTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the folder and both writers
    /// start out fresh and no case reads another's output.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "rollway-render-audio", Guid.NewGuid().ToString("N"));
    private readonly StringWriter _output = new();
    private readonly StringWriter _error = new();

    /// <summary>
    /// Cases that write no file may never create the folder, so its absence is accepted; other
    /// failures to delete still surface.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }

    private int Run(string what, string? file, params (string name, string value)[] parameters) =>
        AudioRenderCommand.Run(what, [.. parameters.Select(p => new KeyValuePair<string, string>(p.name, p.value))], file, null, null, _output, _error);

    /// <summary>
    /// Reads fixed offsets, which holds only for a plain 44-byte WAV header followed by 16-bit
    /// samples. The data size at 40 is halved into samples and divided by the channels: 192000
    /// bytes in stereo are 48000 frames, one second at 48000 Hz.
    /// </summary>
    private static (int channels, int rate, int frames) Header(string file)
    {
        var bytes = File.ReadAllBytes(file);
        int channels = BitConverter.ToInt16(bytes, 22);
        return (channels, BitConverter.ToInt32(bytes, 24), BitConverter.ToInt32(bytes, 40) / 2 / channels);
    }

    [Theory]
    [InlineData("None")]
    [InlineData("Gold")]
    public void An_event_is_written_as_it_plays_and_its_measures_are_printed(string medal)
    {
        string file = Path.Combine(_folder, $"win-{medal}.wav");

        Assert.Equal(AudioRenderCommand.Done, Run("event:/SFX/Win", file, ("medal", medal)));

        var (channels, rate, frames) = Header(file);
        Assert.Equal((2, 48000), (channels, rate));
        // the one-shot as long as its medal's layer, and a little silence after it
        Assert.InRange((double)frames / rate, medal == "Gold" ? 4.0 : 1.5, medal == "Gold" ? 5.0 : 2.5);
        // The pattern demands a minus sign before peak and loudness, so a peak at or above full
        // scale fails, and so does a DC offset printed as 0.001 or more.
        Assert.Matches(@"win-\w+\.wav: \d+\.\d\d s, peak -\d+\.\d dBFS, loudness -\d+\.\d LUFS \(loudest 400 ms\), DC 0\.000\d, largest step", _output.ToString());
        Assert.Empty(_error.ToString());
    }

    [Fact]
    public void A_scripted_minute_of_play_is_written_under_the_ceiling()
    {
        string file = Path.Combine(_folder, "play.wav");

        Assert.Equal(AudioRenderCommand.Done, Run("play", file));

        // The channel count is dropped here, yet the slices below take rate * 2 samples per second
        // and so rely on stereo.
        var (_, rate, frames) = Header(file);
        Assert.Equal(60.0, (double)frames / rate, 2);
        var bytes = File.ReadAllBytes(file);
        var mix = new float[(bytes.Length - 44) / 2];
        for (int i = 0; i < mix.Length; i++) mix[i] = BitConverter.ToInt16(bytes, 44 + 2 * i) / 32767f;
        Assert.True(SoundMeasures.Peak(mix) <= 0.8914f, $"peak {SoundMeasures.Peak(mix)}");
        // music, taps, the roll and the win all through the minute: no second of it silent
        for (int second = 0; second < 60; second++)
            Assert.True(SoundMeasures.Peak(mix.AsSpan(second * rate * 2, rate * 2)) > 0.01f, $"silent at {second} s");
    }

    [Fact]
    public void The_report_measures_every_event_and_the_memory_of_the_sounds()
    {
        Assert.Equal(AudioRenderCommand.Done, Run("report", null));

        string report = _output.ToString();
        // The bars on both sides make the whole cell match, so the row of ClickButtonUi cannot
        // stand in for a missing Click.
        foreach (var path in (string[])["event:/SFX/Click", "event:/SFX/ClickButtonUi", "event:/Music/Level", "event:/Ball/Rolling"])
            Assert.Contains($"| {path} |", report, StringComparison.Ordinal);
        Assert.Contains("| wins | event:/SFX/Win | medal=Gold |", report, StringComparison.Ordinal);
        Assert.Matches(@"rendered sounds: \d+, \d+\.\d\d MiB", report);
    }

    [Theory]
    [InlineData("event:/SFX/Nothing", "medal=Gold", "No event \"event:/SFX/Nothing\"")]
    [InlineData("event:/SFX/Win", "medal=Platinum", "has no parameter \"medal\" with the value \"Platinum\"")]
    [InlineData("SFX/Win", "", "takes an event path")]
    public void A_bad_request_is_one_line_and_no_file(string what, string parameter, string message)
    {
        string file = Path.Combine(_folder, "bad.wav");
        // Splits at the first equals sign, "medal=Gold" into "medal" and "Gold"; an empty string
        // means no parameters at all.
        var parameters = parameter.Length == 0 ? [] : new[] { (parameter[..parameter.IndexOf('=')], parameter[(parameter.IndexOf('=') + 1)..]) };

        Assert.Equal(AudioRenderCommand.BadOption, Run(what, file, parameters));

        Assert.Contains(message, _error.ToString(), StringComparison.Ordinal);
        Assert.Single(_error.ToString().Trim().Split('\n'));
        Assert.False(File.Exists(file));
    }

    [Fact]
    public void A_broken_audio_project_is_named_with_the_place_of_its_fault()
    {
        // Replace changes nothing when the text is not found exactly, so reformatting that setting
        // in the project leaves it valid and makes this test fail.
        using var assets = TempAssets.CopyOfGame().Edit("Audio/Rollway.audio.json", text => text.Replace("\"maxInstances\": 128,", "\"maxInstances\": \"many\",", StringComparison.Ordinal));

        // Calls the command directly because the Run helper passes null where the edited copy's
        // assets folder has to go.
        int code = AudioRenderCommand.Run("report", [], null, null, assets.Assets, _output, _error);

        Assert.Equal(AudioRenderCommand.ContentError, code);
        Assert.Contains("Rollway.audio.json at $.maxInstances: expected a whole number", _error.ToString(), StringComparison.Ordinal);
    }
}
