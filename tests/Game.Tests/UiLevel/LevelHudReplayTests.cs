/*
 * Plays the first level from a recording in a booted game and checks what the HUD shows
 * afterwards. Both tests start from WinFirstLevel, which boots to the main menu, replays until a
 * WinLevelEvent arrives and hands over the running host, which the caller must dispose. From there
 * they step past the popup's wait and read classes, texts and loaded scenes.
 */
using Engine.Ui;
using Game.Bot;
using Game.Common;
using Game.Level;
using Game.Recorder;
using Game.Tests.Support;

namespace Game.Tests.UiLevel;

/// <summary>The first level played from its gold recording, and what the HUD makes of the win and the replay.</summary>
public class LevelHudReplayTests
{
    private static (GameHost host, List<WinLevelEvent> wins) WinFirstLevel()
    {
        var host = GameHost.Boot().RunToMainMenu();
        try
        {
            // Listening starts before the replay does, so the win cannot be missed.
            var wins = host.Record<WinLevelEvent>();
            var bot = host.Resolve<BotRecorder>();
            Assert.True(bot.Load(Path.Combine(TempAssets.RealAssetsDirectory, "Tests", "Data", "MoonLevel01.testdata.json")));
            host.Start(() => bot.StartReplay(dontChangeTimeScale: true));
            host.RunUntil(() => wins.Count > 0, 60 * 60, "The win of the first level");
            return (host, wins);
        }
        catch
        {
            // Only a successful run hands the host to a caller, so on failure it is disposed here
            // before the exception goes on.
            host.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Looks the HUD up anew on each call, so it stays right after a scene change. A name that is
    /// not found comes back as null despite the operator and fails at the caller.
    /// </summary>
    private static VisualElement Element(GameHost host, string name) => host.Find<Game.Ui.Level.LevelUi>().root!.Q(name)!;

    [Fact]
    public void After_the_winning_run_the_popup_shows_the_medal_and_the_way_on_and_the_replay_controls_open()
    {
        var (host, wins) = WinFirstLevel();
        using var _ = host;
        var popup = Element(host, "WinPopup");
        var medal = wins[0].levelMedal;
        Assert.Equal(LevelMedal.Gold, medal);
        Assert.True(popup.ClassListContains("gold"));
        Assert.False(popup.ClassListContains("win-popup--visible"));

        // 185 frames: the popup's wait of three seconds at 60 a second, and five to spare.
        host.RunFrames(3 * 60 + 5);
        Assert.True(popup.ClassListContains("win-popup--visible"));
        Assert.True(Element(host, "NextLevelButton").ClassListContains("next-level-button--visible"));
        Assert.True(Element(host, "ReplayMenu").ClassListContains("replay-menu-container--visible"));
        Assert.True(Element(host, "ThrowBallButton").ClassListContains("clicked"));
    }

    [Fact]
    public void The_replay_s_fast_forward_shows_the_speed_and_the_next_level_button_opens_the_second_level()
    {
        var (host, _) = WinFirstLevel();
        using var __ = host;
        host.RunFrames(3 * 60 + 30);
        var recorder = host.Resolve<GameRecorderService>();

        HudHost.Click(host, Element(host, "Forward"));
        Assert.Equal(2f, recorder.speedIgnorePause);
        Assert.Equal("x2", ((TextElement)Element(host, "ReplaySpeed")).text);
        Assert.True(Element(host, "ReplayMenu").ClassListContains("speed-forward"));

        HudHost.Click(host, Element(host, "NextLevelButton"));
        // A loaded scene may still be in transition, so both conditions are awaited before the HUD
        // is read.
        host.RunUntil(() => host.LoadedScenes.Contains("Scenes/Levels/MoonLevel02") && !host.Resolve<GameSceneService>().inTransition, 300, "The second level");
        host.RunFrames(3);
        Assert.Equal("Level 002", ((TextElement)Element(host, "LevelCounter")).text);
        Assert.False(Element(host, "NextLevelButton").ClassListContains("next-level-button--visible"));
        Assert.False(Element(host, "ReplayMenu").ClassListContains("replay-menu-container--visible"));
    }
}
