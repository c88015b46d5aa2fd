/*
 * Drives an AudioSystem into an output that makes no sound and checks what that output keeps: a
 * record for each start, stop and end, a clock and the latest peak. Time moves only when a test
 * calls Update, so the record times are exact and repeatable. The longest test plays one script
 * twice, with mixing and without, and demands the same records from both.
 */
using Engine.Audio;
using Engine.Audio.Output;

namespace Engine.Tests.Audio;

public class SilentSoundOutputTests
{
    [Fact]
    public void Records_starts_stops_and_ends_with_parameter_values_and_labels()
    {
        using var system = AudioFixture.Create(out var output);
        var win = system.GetEvent("event:/SFX/Win").CreateInstance();
        win.SetParameterByLabel("medal", "Silver");
        win.Start();
        var hum = AudioFixture.Start(system, "event:/SFX/Hum");
        // Half a second is enough for the win sound to run out, while the hum loops on. That puts
        // the win's end before the hum's stop in the expected list.
        system.Update(0.5f);

        // An immediate stop leaves both a Stopped and an Ended record without another Update.
        hum.Stop(AudioStopMode.Immediate);

        Assert.Equal(
            ["Started event:/SFX/Win", "Started event:/SFX/Hum", "Ended event:/SFX/Win", "Stopped event:/SFX/Hum", "Ended event:/SFX/Hum"],
            output.records.Select(r => $"{r.kind} {r.eventPath}"));
        var started = output.Last("event:/SFX/Win")!.Value;
        Assert.Equal("Silver", started.Label("medal"));
        // The record keeps the label's number next to its name: Silver is 2 in this project.
        Assert.Equal(2f, started.Parameter("medal"));
        // A parameter the event does not have reads as null, not as zero.
        Assert.Null(started.Parameter("speed"));
        Assert.Equal(0.0, started.time);
        Assert.Equal(AudioStopMode.Immediate, output.Last("event:/SFX/Hum", SoundEventRecordKind.Stopped)!.Value.stopMode);
        // The stop carries the time reached by the single Update of 0.5 s.
        Assert.Equal(0.5, output.Last("event:/SFX/Hum", SoundEventRecordKind.Stopped)!.Value.time, 3);
        Assert.Equal(1, output.CountStarted("event:/SFX/Hum"));
    }

    [Fact]
    public void Mixes_at_the_pace_of_the_frames_it_is_given()
    {
        using var system = AudioFixture.Create(out var output);
        AudioFixture.Start(system, "event:/SFX/Hum");

        // Thirty frames of 1/60 s make 0.5 s, which the output's clock must show although no
        // device paces it.
        for (int i = 0; i < 30; i++) system.Update(1f / 60f);

        Assert.Equal(0.5, output.time, 3);
        // By now the loop's fade-in is over, so the latest peak is the hum's steady level.
        Assert.Equal(0.5f, output.lastPeak, 0.01f);
        Assert.False(output.isAudible);
    }

    [Fact]
    public void Without_mixing_every_sound_still_starts_stops_and_ends_on_the_frame_a_mix_would_end_it()
    {
        // Runs the script on a fresh system and returns the records as text. The time is written
        // to six decimals, so an end that slips by one frame, about 0.0167 s, makes the lists
        // differ.
        static List<string> Play(bool mixes, out float loudest)
        {
            var output = new SilentSoundOutput(AudioFixture.Rate, mixes: mixes);
            using var system = new AudioSystem(Engine.Audio.Loading.AudioProjectLoader.Parse(AudioFixture.Project, "t"), output);
            system.LoadAllBanks();
            loudest = 0f;
            // Both handles are filled in at frame 0 and used again from frame 40 on.
            EventInstance hum = default, music = default;
            for (int frame = 0; frame < 200; frame++)
            {
                switch (frame)
                {
                    case 0:
                        hum = AudioFixture.Start(system, "event:/SFX/Hum");
                        music = AudioFixture.Start(system, "event:/Music");
                        break;
                    case 3:
                        // played faster, slower and backwards: the playhead moves by fractions of a sample
                        foreach (float speed in (float[])[1.37f, 0.61f, -2.5f])
                        {
                            var chirp = system.GetEvent("event:/SFX/Chirp").CreateInstance();
                            chirp.SetParameterByName("speed", speed);
                            chirp.Start();
                        }
                        break;
                    case 10:
                        var medal = system.GetEvent("event:/SFX/Medal").CreateInstance();
                        medal.SetParameterByLabel("medal", "Gold");
                        medal.Start();
                        AudioFixture.Start(system, "event:/SFX/Low");
                        break;
                    case 40:
                        music.SetParameterByName("layer", 1f);
                        hum.Stop(AudioStopMode.AllowFadeOut);
                        break;
                    case 90:
                        music.SetParameterByName("speed", -1.3f);
                        break;
                    case 150:
                        // Fifty frames, about 0.83 s, are left after this for the fade-out to
                        // finish and leave its Ended record.
                        music.Stop(AudioStopMode.AllowFadeOut);
                        break;
                }
                // The update comes after the switch, so what a frame changes is already in effect
                // when that frame is processed.
                system.Update(1f / 60f);
                loudest = MathF.Max(loudest, output.lastPeak);
            }
            // The list is built before the system is disposed on return, so nothing reads the
            // output afterwards.
            return output.records.Select(r => $"{r.kind} {r.eventPath} {r.time:0.######}").ToList();
        }

        var mixed = Play(mixes: true, out float mixedPeak);
        var skipped = Play(mixes: false, out float skippedPeak);

        Assert.Equal(mixed, skipped);
        // the three chirps, the low tone, the hum's fade-out, the long medal and the music's fade-out
        Assert.Equal(7, mixed.Count(r => r.StartsWith("Ended", StringComparison.Ordinal)));
        // The two peaks show that one run really mixed and the other did not; otherwise equal
        // lists would prove little.
        Assert.True(mixedPeak > 0.1f);
        Assert.Equal(0f, skippedPeak);
    }

    [Fact]
    public void Keeps_only_the_newest_records_past_its_limit()
    {
        var output = new SilentSoundOutput(AudioFixture.Rate, maxRecords: 3);
        using var system = new AudioSystem(Engine.Audio.Loading.AudioProjectLoader.Parse(AudioFixture.Project, "t"), output);
        system.LoadAllBanks();
        var low = system.GetEvent("event:/SFX/Low");
        // Five starts with no Update between them make five Started records at once, two more than
        // the limit of three.
        for (int i = 0; i < 5; i++) low.CreateInstance().Start();

        Assert.Equal(3, output.records.Count);
        output.ClearRecords();
        Assert.Empty(output.records);
    }
}
