/*
 * Checks how parameters, events, banks and buses are found and how failed look-ups are reported.
 * Look-ups go through an event description and know just the parameters of that event, while
 * values are set and read back on an instance made from it. The Try and Set calls answer false for
 * something unknown, whereas GetEvent and the use of a released instance throw an AudioException.
 * The bank test builds its own system, because the shared fixture hands out one whose events are
 * ready to use.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public class ParameterLookupTests
{
    [Fact]
    public void Description_gives_id_range_and_labels_by_name_and_by_id()
    {
        using var system = AudioFixture.Create(out _);
        var win = system.GetEvent("event:/SFX/Win");

        Assert.True(win.TryGetParameterDescriptionByName("medal", out var medal));
        Assert.Equal(AudioFixture.MedalId, medal.id);
        Assert.Equal(3f, medal.maximum);
        Assert.True(medal.isLabeled);
        Assert.True(win.TryGetParameterDescriptionById(AudioFixture.MedalId, out var byId));
        Assert.Equal("medal", byId.name);
        Assert.False(win.TryGetParameterDescriptionByName("subType", out _));
        // The id is a real one, but it belongs to another event, "event:/SFX/Chirp"; an event
        // doesn't find parameters it doesn't list.
        Assert.False(win.TryGetParameterDescriptionById(AudioFixture.SpeedId, out _));
    }

    [Theory]
    [InlineData(0, "None")]
    [InlineData(2, "Silver")]
    [InlineData(3, "Gold")]
    public void Label_of_each_integer_value(int value, string label)
    {
        using var system = AudioFixture.Create(out _);
        var win = system.GetEvent("event:/SFX/Win");

        Assert.True(win.TryGetParameterLabelByName("medal", value, out var found));
        Assert.Equal(label, found);
        // The way back from label to index must give the same value, so both directions share one
        // numbering from 0.
        Assert.Equal(value, win.GetLabelIndex("medal", label));
    }

    /// <summary>
    /// The labels of "medal" have indexes 0 to 3, so 4 is just past the end and -1 just before the
    /// start. "subType" is not a parameter of this event.
    /// </summary>
    [Theory]
    [InlineData("medal", 4)]
    [InlineData("medal", -1)]
    [InlineData("subType", 0)]
    public void Label_look_up_fails_past_the_labels_or_for_an_unknown_parameter(string name, int value)
    {
        using var system = AudioFixture.Create(out _);
        var win = system.GetEvent("event:/SFX/Win");

        Assert.False(win.TryGetParameterLabelByName(name, value, out _));
        // -1 stands for not found, both for an unknown label of a known parameter and for an
        // unknown parameter.
        Assert.Equal(-1, win.GetLabelIndex(name, "Platinum"));
    }

    [Fact]
    public void Continuous_parameter_has_no_labels()
    {
        using var system = AudioFixture.Create(out _);
        var chirp = system.GetEvent("event:/SFX/Chirp");

        Assert.True(chirp.TryGetParameterDescriptionByName("speed", out var speed));
        Assert.False(speed.isLabeled);
        Assert.Equal((-4f, 4f, 1f), (speed.minimum, speed.maximum, speed.defaultValue));
        // The value 1 is inside the range, but without labels there is no text to return.
        Assert.False(chirp.TryGetParameterLabelByName("speed", 1, out _));
    }

    [Fact]
    public void Instance_parameters_set_by_id_name_and_label_are_clamped_and_unknown_ones_refused()
    {
        using var system = AudioFixture.Create(out _);
        var win = system.GetEvent("event:/SFX/Win").CreateInstance();
        var chirp = system.GetEvent("event:/SFX/Chirp").CreateInstance();

        Assert.True(win.SetParameterByLabel("medal", "Gold"));
        Assert.True(win.TryGetParameterById(AudioFixture.MedalId, out float medal));
        Assert.Equal(3f, medal);
        // A refused label leaves the call with false and no exception; the next line sets a new
        // value from a known state.
        Assert.False(win.SetParameterByLabel("medal", "Platinum"));
        // A labelled parameter accepts a fraction but keeps a whole value: 1.4 becomes 1, which is
        // "Bronze".
        Assert.True(win.SetParameterById(AudioFixture.MedalId, 1.4f));
        Assert.True(win.TryGetParameterByName("medal", out medal));
        Assert.Equal(1f, medal); // labelled values are whole
        Assert.False(win.SetParameterById(AudioFixture.SpeedId, 1f));
        Assert.False(win.SetParameterByName("subType", 1f));

        Assert.True(chirp.TryGetParameterById(AudioFixture.SpeedId, out float speed));
        Assert.Equal(1f, speed); // the default
        // Out of range is not an error: the call still returns true and the value is held at the
        // minimum, so -9 reads back as -4.
        Assert.True(chirp.SetParameterById(AudioFixture.SpeedId, -9f));
        Assert.True(chirp.TryGetParameterById(AudioFixture.SpeedId, out speed));
        Assert.Equal(-4f, speed);
    }

    [Fact]
    public void Unknown_event_and_unloaded_bank_are_reported()
    {
        // No bank is loaded yet, although the project already describes all the events and buses.
        var system = new AudioSystem(Engine.Audio.Loading.AudioProjectLoader.Parse(AudioFixture.Project, "test.audio.json"), new Engine.Audio.Output.SilentSoundOutput());

        var notLoaded = Assert.Throws<AudioException>(() => system.GetEvent("event:/SFX/Win"));
        Assert.Contains("bank \"SFX\", which is not loaded", notLoaded.Message, StringComparison.Ordinal);
        // Asking for a bus doesn't throw; it gives a handle that is invalid until the bank
        // "Master" is loaded, as the check after LoadBank shows.
        Assert.False(system.GetBus("bus:/").isValid);
        Assert.False(system.HaveAllBanksLoaded());

        system.LoadBank("Master");
        Assert.True(system.HaveMasterBanksLoaded());
        Assert.True(system.GetBus("bus:/").isValid);
        Assert.False(system.IsBankLoaded("SFX"));
        system.LoadBank("SFX");
        Assert.True(system.HaveAllBanksLoaded());
        // With its bank loaded, an unknown path is now reported as unknown and not as a missing
        // bank: false from TryGetEvent, an exception from GetEvent.
        Assert.False(system.TryGetEvent("event:/SFX/Nope", out _));
        Assert.Contains("No event \"event:/SFX/Nope\"", Assert.Throws<AudioException>(() => system.GetEvent("event:/SFX/Nope")).Message, StringComparison.Ordinal);
        Assert.False(system.GetBus("bus:/Nope").isValid);
    }

    [Fact]
    public void Released_instance_handle_turns_invalid()
    {
        using var system = AudioFixture.Create(out _);
        var instance = system.GetEvent("event:/SFX/Low").CreateInstance();

        // This instance was never started, so it has nothing to play out and its handle is invalid
        // at once.
        instance.Release();

        Assert.False(instance.isValid);
        Assert.Throws<AudioException>(() => instance.Start());
        // its slot serves a new instance, which the stale handle must not reach
        var next = system.GetEvent("event:/SFX/Low").CreateInstance();
        Assert.True(next.isValid);
        Assert.False(instance.isValid);
    }
}
