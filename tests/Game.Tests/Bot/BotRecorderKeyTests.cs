/*
 * Presses each development key while its command cannot run and checks that only an explanation in
 * the log results. Prepare brings the recorder into the starting state, then the state, the record
 * and the log length are noted, the key is pressed and everything is compared. Only log entries
 * written after that point count.
 */
using Engine.Application;
using Engine.Core;
using Engine.Input;
using Game.Bot;

namespace Game.Tests.Bot;

/// <summary>The development keys pressed when their command cannot run: nothing happens, and one information line says why.</summary>
public class BotRecorderKeyTests
{
    /// <summary>
    /// Holds the key for one frame and releases it for one, so that a later press of the same key
    /// is seen as new. A press therefore takes two frames.
    /// </summary>
    private static void Press(BotHost b, Key key)
    {
        var input = b.Host.Runtime.input;
        input.InjectKey(key, true);
        b.RunFrames(1);
        input.InjectKey(key, false);
        b.RunFrames(1);
    }

    /// <summary>Puts the recorder where the case starts, with the keys as a developer would.</summary>
    private static void Prepare(BotHost b, string before)
    {
        switch (before)
        {
            case "main menu":
                break;
            case "recording":
                // Recording needs a current level in the session. Setting it by name is enough,
                // without loading the scene, and the main menu stays up.
                b.Session.SetCurrentLevelFromSceneName("MoonLevel01");
                Press(b, BotRecorderKeys.StartRecordKey);
                Assert.Equal(BotRecorder.State.Recording, b.Bot.currentState);
                break;
            case "a recording of a level not loaded":
                // The first recording of the folder, in name order: MoonLevel01's, while the main menu shows.
                Press(b, BotRecorderKeys.LoadKey);
                Assert.Equal("Scenes/Levels/MoonLevel01", b.Bot.currentRecord.scenePath);
                break;
            default:
                throw new ArgumentException("No such start: " + before, nameof(before));
        }
    }

    /// <summary>
    /// Each row gives the starting state, the key and the reason expected in the log; the reason is
    /// matched as the text right after "does nothing: ".
    /// </summary>
    [Theory]
    [InlineData("main menu", Key.F1, "no level to record")]
    [InlineData("main menu", Key.F2, "not recording")]
    [InlineData("main menu", Key.F3, "no record to replay")]
    [InlineData("main menu", Key.F4, "no replay runs")]
    [InlineData("main menu", Key.F6, "nothing to save")]
    [InlineData("main menu", Key.F8, "no record to replay")]
    [InlineData("recording", Key.F1, "already recording")]
    [InlineData("recording", Key.F3, "still recording")]
    [InlineData("recording", Key.F5, "cannot load while recording")]
    [InlineData("recording", Key.F6, "still recording")]
    [InlineData("a recording of a level not loaded", Key.F3, "the record is of Scenes/Levels/MoonLevel01 and no loaded node has its target")]
    public void A_key_in_the_wrong_state_does_nothing_and_says_why_at_info_level(string before, Key key, string why)
    {
        using var b = BotHost.Boot();
        Prepare(b, before);
        var state = b.Bot.currentState;
        var record = b.Bot.currentRecord;
        // Taken after Prepare, whose own key presses may also log.
        int from = b.Host.Log.entries.Count;

        Press(b, key);
        // Extra frames give a command that wrongly started time to change the state or log
        // something.
        b.RunFrames(30);

        var said = b.Host.Log.entries.Skip(from).ToList();
        Assert.DoesNotContain(said, e => e.level != LogLevel.Info);
        // Exactly one line may start with the key's name followed by a quote, so a message
        // repeated over the 30 frames fails.
        var line = Assert.Single(said, e => e.message.StartsWith(key + " \"", StringComparison.Ordinal)).message;
        Assert.Contains(" does nothing: " + why, line, StringComparison.Ordinal);
        Assert.Equal(state, b.Bot.currentState);
        Assert.Equal(record.scenePath, b.Bot.currentRecord.scenePath);
        Assert.Equal(record.records, b.Bot.currentRecord.records);
        Assert.Equal(0, b.Host.Log.errorCount);
    }
}
