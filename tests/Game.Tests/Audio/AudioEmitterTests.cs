/*
 * Checks the AudioEmitter component: how requests to play and stop are counted, and how labels
 * become parameter values. A looping emitter starts at the first SafePlay and ends when as many
 * stops have come, while one that does not loop starts a sound at each request and ends at one
 * stop. SetParameter turns a label into the number the event gives it, and ids are filled in when
 * the sound plays. Each test makes its own emitter on a fresh node and compares its state with the
 * host's sound records.
 */
using Engine.Application;
using Engine.Audio.Components;
using Engine.Audio.Output;
using Engine.Core;
using Game.Audio;
using Game.Tests.Support;

namespace Game.Tests.Audio;

public class AudioEmitterTests
{
    private static AudioEmitter Emitter(GameHost host, string eventPath, bool loop = false)
    {
        var emitter = host.Runtime.scenes.CreateNode("Emitter").AddComponent<AudioEmitter>();
        emitter.eventPath = eventPath;
        // The loop flag is set by the field's name as text, so renaming that field means changing
        // this string too.
        AudioRig.SetLevelData(emitter, "_isLoopSound", loop);
        return emitter;
    }

    [Fact]
    public void A_loop_requested_twice_plays_once_and_stops_at_the_second_stop()
    {
        using var host = AudioRig.Boot();
        var loop = Emitter(host, "event:/Ball/Rolling", loop: true);

        loop.SafePlay();
        // Raises the count to 2 without starting a second sound.
        loop.SafePlay();
        Assert.Equal(1, host.Sounds.CountStarted("event:/Ball/Rolling"));

        // Count 2 to 1: one requester is left, so the loop plays on.
        loop.Stop();
        Assert.True(loop.isPlaying);
        Assert.Equal(1, loop.playCounter);

        // Count 1 to 0: this stop ends the sound.
        loop.Stop();
        Assert.False(loop.isPlaying);
        Assert.Equal(0, loop.playCounter);
        Assert.NotNull(host.Sounds.Last("event:/Ball/Rolling", SoundEventRecordKind.Stopped));

        // a later request starts it again
        loop.SafePlay();
        Assert.True(loop.isPlaying);
        Assert.Equal(2, host.Sounds.CountStarted("event:/Ball/Rolling"));
    }

    [Fact]
    public void A_forced_stop_ends_a_loop_whatever_its_count()
    {
        using var host = AudioRig.Boot();
        var loop = Emitter(host, "event:/Ball/Rolling", loop: true);
        for (int i = 0; i < 3; i++) loop.SafePlay();

        // Drops the count from 3 straight to 0, where ordinary stops would need three calls.
        loop.ForceStop();

        Assert.False(loop.isPlaying);
        Assert.Equal(0, loop.playCounter);
        loop.SafePlay();
        // Counting starts from zero again, with nothing left over from the three earlier requests.
        Assert.Equal(1, loop.playCounter);
        Assert.True(loop.isPlaying);
    }

    [Fact]
    public void A_sound_that_does_not_loop_plays_at_every_request_and_stops_at_the_first_stop()
    {
        using var host = AudioRig.Boot();
        var once = Emitter(host, "event:/SFX/StartShowScene");
        for (int i = 0; i < 3; i++) once.SafePlay();
        Assert.Equal(3, host.Sounds.CountStarted("event:/SFX/StartShowScene"));

        once.Stop();

        Assert.False(once.isPlaying);
        // Three requests and one stop still give zero, so requests do not pile up on a sound that
        // does not loop.
        Assert.Equal(0, once.playCounter);
    }

    [Fact]
    public void A_stop_without_a_play_leaves_the_count_at_zero()
    {
        using var host = AudioRig.Boot();
        var loop = Emitter(host, "event:/Ball/Rolling", loop: true);
        loop.Stop();
        // Were the count to fall to -1, the next request would bring it to 0 and a loop wanted by
        // one caller would count as unwanted.
        Assert.Equal(0, loop.playCounter);
        loop.SafePlay();
        Assert.True(loop.isPlaying);
    }

    [Theory]
    [InlineData("event:/SFX/Win", "medal", "None", 0)]
    [InlineData("event:/SFX/Win", "medal", "Gold", 3)]
    [InlineData("event:/SFX/StartAction", "subType", "SlowTranslate", 2)]
    [InlineData("event:/SFX/Bump", "subType", "Side", 1)]
    [InlineData("event:/SFX/EnergyAnimationEnd", "subType", "IncreaseEnergy", 1)]
    // the event has no such parameter
    [InlineData("event:/SFX/Click", "subType", "Rotate", 0)]
    public void A_label_sets_the_value_it_stands_for_in_the_event(string eventPath, string parameter, string label, float value)
    {
        using var host = AudioRig.Boot();
        var emitter = Emitter(host, eventPath);

        emitter.SetParameter(parameter, label);

        // The entry is added even where the event has no such parameter; it then holds 0 and no
        // warning is logged.
        var entry = Assert.Single(emitter.parameters, p => p.name == parameter);
        Assert.Equal(value, entry.value);
        Assert.Empty(host.LogLines(LogLevel.Warning));
    }

    [Fact]
    public void A_parameter_added_after_other_entries_still_gets_its_value_and_its_id_on_play()
    {
        using var host = AudioRig.Boot();
        var win = Emitter(host, "event:/SFX/Win");
        // Takes index 0, so that the medal lands at index 1 and a value or id written to the wrong
        // entry would show.
        win.parameters.Add(new EmitterParameter("loudness", 0.5f));

        win.SetParameter("medal", "Bronze");
        win.SafePlay();

        Assert.Equal(2, win.parameters.Count);
        Assert.Equal(1f, win.parameters[1].value);
        Assert.True(win.parameters[1].id.isValid);
        // a name the event lacks gets no id and changes nothing
        Assert.False(win.parameters[0].id.isValid);
        // The record shows the label the sound really started with, not just what the entry holds.
        Assert.Equal("Bronze", host.Sounds.LastStart("SFX/Win").Label("medal"));
    }

    [Fact]
    public void Setting_a_label_twice_keeps_one_entry_with_the_last_value()
    {
        using var host = AudioRig.Boot();
        var win = Emitter(host, "event:/SFX/Win");
        win.SetParameter("medal", "Gold");
        win.SetParameter("medal", "Silver");

        // The second call overwrites Gold's 3 with Silver's 2 instead of adding an entry.
        Assert.Equal(2f, Assert.Single(win.parameters).value);
    }

    [Fact]
    public void A_label_the_event_does_not_define_plays_the_first_label_and_is_reported_once()
    {
        using var host = AudioRig.Boot();
        var win = Emitter(host, "event:/SFX/Win");
        win.SetParameter("medal", "Platinum");
        win.SetParameter("medal", "Platinum");

        // An unknown label falls back to 0, the value of the first label, None.
        Assert.Equal(0f, Assert.Single(win.parameters).value);
        // Two calls with the same bad label leave one warning, which names both the label and the
        // event.
        var warning = Assert.Single(host.LogLines(LogLevel.Warning));
        Assert.Contains("Platinum", warning, StringComparison.Ordinal);
        Assert.Contains("event:/SFX/Win", warning, StringComparison.Ordinal);
    }

    [Fact]
    public void The_service_knows_an_emitter_by_its_path_without_the_event_prefix()
    {
        using var host = AudioRig.Boot();
        // Only "event:/" is cut off; the folder stays, since the service looks for names such as
        // SFX/Win.
        Assert.Equal("SFX/Win", Emitter(host, "event:/SFX/Win").eventName);
        Assert.Equal("Start", Emitter(host, "event:/Start").eventName);
    }
}
