/*
 * Reads the Sky levels from the booted game's catalog and launches the ball on each with no tap,
 * expecting it to move but not to win.
 */
using Engine.Input;
using Game.Level;
using Game.Settings;

namespace Game.Tests.EndToEnd;

/// <summary>The Sky chapter played as a player would: each level asks for the player's taps.</summary>
[Collection(EndToEndCollection.Name)]
public class SkyChapterTests
{
    private static string[] SkyLevelNames()
    {
        using var host = Support.GameHost.Boot();
        var levels = host.Resolve<LevelsSettings>().GetLevelsByChapter(Common.Chapter.Sky).Where(l => !l.isChapterScreen);
        // The last path segment is the name that OpenLevel takes: "Scenes/Levels/SkyLevel01" gives
        // "SkyLevel01".
        return levels.Select(l => l.scenePath.Split('/')[^1]).ToArray();
    }

    public static TheoryData<string> SkyLevels() => new(SkyLevelNames());

    [Fact]
    public void The_sky_chapter_has_its_eight_levels_in_order()
    {
        Assert.Equal(["SkyLevel01", "SkyLevel02", "SkyLevel03", "SkyLevel04", "SkyLevel05", "SkyLevel06", "SkyLevel07", "SkyLevel08"], SkyLevelNames());
    }

    [Theory]
    [MemberData(nameof(SkyLevels))]
    public void A_ball_launched_without_any_tap_does_not_win(string level)
    {
        using var player = new LevelPlayer();
        var state = player.OpenLevel(level);
        player.Host.Runtime.input.InjectKey(Key.Space, true);
        player.Host.Runtime.input.InjectKey(Key.Space, false);
        // Waits for a loss or a win, so a level that wins by itself fails on the assertion below
        // and not on the 2400 frames running out.
        player.Host.RunUntil(() => player.States.Contains(LevelState.State.Fail) || state.playerHasWon, 60 * 40, "the end of the run on " + level);
        Assert.Contains(LevelState.State.BallMoving, player.States);
        Assert.False(state.playerHasWon, level + " was won with no tap");
    }
}
