/*
 * Covers the parts of the level HUD around the score: the win popup, the burger menu, the replay
 * menu, the volume slider and the cinematic bars. Each test owns a scripted HudHost, feeds it
 * signals, clicks, pointer input or direct calls, and reads classes, texts, presenter commands or
 * the log. Direct calls into HUD components go through Game.Invoke. The popup tests rest on one
 * timeline, a wait of about three seconds, a display of about three and an exit of about one, and
 * sample close to its limits.
 */
using Engine.Application;
using Engine.Core;
using Engine.Ui;
using Game.Common;
using Game.Level;
using Game.Recorder;
using Game.Tests.Support;
using Game.Ui.Level;

namespace Game.Tests.UiLevel;

public class LevelPopupAndMenuTests
{
    /// <summary>
    /// The full set of medal classes, so a test can check those that must be absent along with the
    /// one that must be there.
    /// </summary>
    private static readonly string[] MedalClasses = ["none", "bronze", "silver", "gold"];

    /// <summary>
    /// Builds a recorder signal whose type is SpeedChange unless the caller names another.
    /// Direction is 1 for forward and -1 for rewind.
    /// </summary>
    private static GameRecorderServiceEvent Speed(int direction, float speed, GameRecorderServiceEvent.Type type = GameRecorderServiceEvent.Type.SpeedChange) =>
        new(type, GameRecorderServiceEvent.Frame.Other, direction, speed);

    [Theory]
    [InlineData(LevelMedal.Gold, "gold")]
    [InlineData(LevelMedal.Silver, "silver")]
    [InlineData(LevelMedal.Bronze, "bronze")]
    [InlineData(LevelMedal.None, "none")]
    public void A_win_in_a_level_with_medals_shows_the_run_s_medal_and_only_that(LevelMedal medal, string shown)
    {
        using var hud = HudHost.Scripted();
        // Gold comes first so that the second signal has an old class to remove; a popup that only
        // added classes would keep gold beside silver. In the gold row the class must survive its
        // own replacement.
        hud.Fire(new WinLevelEvent(LevelMedal.Gold));
        hud.Fire(new WinLevelEvent(medal));

        var popup = hud.Element("WinPopup");
        Assert.False(popup.ClassListContains("win-popup--medal-hidden"));
        foreach (string c in MedalClasses) Assert.Equal(c == shown, popup.ClassListContains(c));
    }

    [Theory]
    [InlineData("chill")]
    [InlineData("score off")]
    [InlineData("no medal enabled")]
    public void Where_no_medal_is_won_the_popup_hides_its_medal_part(string why)
    {
        // Three separate ways to have no medals: the presenter's switch for the chill mode, a
        // level with its score off, and a level whose three thresholds are all off. Each row sets
        // just one, so each has to be enough by itself.
        using var hud = HudHost.Scripted(p =>
        {
            if (why == "chill") p.scoreDisabled = true;
            if (why == "score off") p.level = TestCatalog.LevelEntry("off", disableScore: true);
            if (why == "no medal enabled") p.level = TestCatalog.LevelEntry("bare", bronze: TestCatalog.Off, silver: TestCatalog.Off, gold: TestCatalog.Off);
        });
        hud.Fire(new WinLevelEvent(LevelMedal.Gold));

        var popup = hud.Element("WinPopup");
        Assert.True(popup.ClassListContains("win-popup--medal-hidden"));
        // The signal names gold, yet no medal class may appear, not even the one for none.
        foreach (string c in MedalClasses) Assert.False(popup.ClassListContains(c), c);
        // The resolved style follows the new class only after a frame has been run.
        hud.RunFrames(1);
        Assert.Equal(DisplayStyle.None, hud.Root.Q("WinPopupMedal")!.resolvedStyle.display);
    }

    [Fact]
    public void A_reset_hides_the_popup_but_a_running_exit_still_ends_with_its_classes_removed()
    {
        using var hud = HudHost.Scripted();
        hud.Fire(new WinLevelEvent(LevelMedal.Gold));
        hud.Fire(new Game.Session.CinematicEvent(Game.Session.CinematicEvent.Type.WinNoCinematic));
        hud.RunSeconds(3.1f);
        // The reset comes at 3.1 seconds, with the popup on show. It takes the visible class off
        // but does not stop the running sequence, so the exit class still appears by 6.1 seconds
        // and is cleared by 7.15.
        hud.Enter(LevelState.State.Init);
        Assert.False(hud.Has("WinPopup", "win-popup--visible"));

        hud.RunSeconds(3f);
        Assert.True(hud.Has("WinPopup", "win-popup--exit"));
        hud.RunSeconds(1.05f);
        Assert.False(hud.Has("WinPopup", "win-popup--exit"));
        Assert.False(hud.Has("WinPopup", "win-popup--visible"));
    }

    [Fact]
    public void A_click_sends_the_shown_popup_away_and_the_next_win_waits_in_full_again()
    {
        using var hud = HudHost.Scripted();
        // A win takes two signals: the first carries the medal, the second chooses the way with a
        // popup and no cinematic.
        void Win()
        {
            hud.Fire(new WinLevelEvent(LevelMedal.Gold));
            hud.Fire(new Game.Session.CinematicEvent(Game.Session.CinematicEvent.Type.WinNoCinematic));
        }
        Win();
        hud.RunSeconds(3.1f);
        Assert.True(hud.Has("WinPopup", "win-popup--visible"));
        // a click on the shown popup sends it away at once
        hud.Click("WinPopup");
        hud.RunFrames(2);
        Assert.True(hud.Has("WinPopup", "win-popup--exit"));
        hud.RunSeconds(1.1f);
        Assert.False(hud.Has("WinPopup", "win-popup--visible"));

        // the next win waits in full again
        Win();
        // The click that ended the last display must not carry over: if it did, this wait would be
        // cut short and the popup would already show.
        hud.RunSeconds(2.9f);
        Assert.False(hud.Has("WinPopup", "win-popup--visible"));
        hud.RunSeconds(0.2f);
        Assert.True(hud.Has("WinPopup", "win-popup--visible"));
        // 2.9 + 0.2 + 2.7 = 5.8 seconds after the win, just short of the display's end. The next
        // 1.5 seconds lead to 7.3, past the end of the exit.
        hud.RunSeconds(2.7f);
        Assert.False(hud.Has("WinPopup", "win-popup--exit"));
        hud.RunSeconds(1.5f);
        Assert.False(hud.Has("WinPopup", "win-popup--visible"));
    }

    [Fact]
    public void The_burger_buttons_open_and_close_the_level_menu_and_its_items_call_the_presenter()
    {
        using var hud = HudHost.Scripted();
        // Two, since the button that opens the menu and the one that closes it share this class.
        Assert.Equal(2, hud.Root.Query<Button>(null, LevelMenuUi.BurgerMenuButtonClass).ToList().Count);

        hud.Click("MenuButton");
        Assert.True(hud.Has("LevelMenu", "level-menu--visible"));
        hud.Click("CloseMenuButton");
        Assert.False(hud.Has("LevelMenu", "level-menu--visible"));

        // The menu is opened again before each item, because an item out of sight takes no click.
        foreach (var item in hud.Root.Query<Button>(null, LevelMenuUi.MenuItemClass).ToList())
        {
            hud.Click("MenuButton");
            hud.Click(item);
        }
        // The commands follow the order in which the query finds the items, so moving an item in
        // the document changes this list.
        Assert.Equal(["GotoHome", "GotoChooseLevel", "OpenSocialNetwork linktree", "QuitGame"], hud.Presenter.commands);
    }

    [Theory]
    [InlineData("settings")]
    [InlineData("Home")]
    [InlineData("")]
    public void A_menu_item_with_an_unknown_key_only_warns(string key)
    {
        using var hud = HudHost.Scripted();
        // A bare button outside any panel will do, as the handler is called directly and picks its
        // action by viewDataKey.
        var item = new Button { viewDataKey = key };
        hud.Game.Invoke(() => hud.Game.Find<LevelMenuUi>().OnMenuItemClicked(item));

        Assert.Empty(hud.Presenter.commands);
        Assert.True(hud.Game.LogContains("Unsupported menu item action " + key, LogLevel.Warning));
    }

    /// <summary>
    /// Halves round to the even number: 2.5 gives x2 and 3.5 gives x4, while 0.4 gives x0.
    /// Direction 0 counts as forward but gets no speed class, and neither does a speed shown as x0
    /// in either direction.
    /// </summary>
    [Theory]
    [InlineData(1, 2f, "x2", "forward", "speed-forward")]
    [InlineData(1, 1f, "x1", "forward", "speed-forward")]
    [InlineData(1, 0f, "x0", "forward", null)]
    [InlineData(-1, 4f, "x4", "rewind", "speed-rewind")]
    [InlineData(-1, 0f, "x0", "rewind", null)]
    [InlineData(1, 2.5f, "x2", "forward", "speed-forward")]
    [InlineData(1, 3.5f, "x4", "forward", "speed-forward")]
    [InlineData(1, 0.4f, "x0", "forward", null)]
    [InlineData(0, 2f, "x2", "forward", null)]
    public void The_replay_menu_writes_the_rounded_speed_into_its_texts_and_names_the_direction(int direction, float speed, string label, string directionClass, string? speedClass)
    {
        using var hud = HudHost.Scripted();
        var menu = hud.Element("ReplayMenu");
        Assert.True(menu.ClassListContains("forward"));
        // A rewind at x3 comes first, a label no row expects, so the tested signal must replace
        // both the text and the classes left from it.
        hud.Fire(Speed(-1, 3f));

        hud.Fire(Speed(direction, speed));

        var texts = menu.Query<TextElement>().ToList();
        // Buttons are text elements too and must show the speed; this keeps the check on the whole
        // list from passing without one.
        Assert.Contains(texts, t => t is Button);
        Assert.All(texts, t => Assert.Equal(label, t.text));
        Assert.Equal(directionClass == "forward", menu.ClassListContains("forward"));
        Assert.Equal(directionClass == "rewind", menu.ClassListContains("rewind"));
        Assert.Equal(speedClass == "speed-forward", menu.ClassListContains("speed-forward"));
        Assert.Equal(speedClass == "speed-rewind", menu.ClassListContains("speed-rewind"));
    }

    [Fact]
    public void The_replay_menu_follows_the_recorder_s_start_and_pauses_and_keeps_them_across_resets()
    {
        using var hud = HudHost.Scripted();
        var menu = hud.Element("ReplayMenu");
        hud.Fire(Speed(1, 3f, GameRecorderServiceEvent.Type.StartReplay));
        Assert.Equal("x3", ((TextElement)hud.Element("ReplaySpeed")).text);

        // The signal carries speed 0, which would turn the label into x0 if the menu used it.
        hud.Fire(Speed(1, 0f, GameRecorderServiceEvent.Type.StartPause));
        Assert.True(menu.ClassListContains("pause"));
        // a pause's own signal carries no speed for the label
        Assert.Equal("x3", ((TextElement)hud.Element("ReplaySpeed")).text);

        // a new attempt leaves the pause shown until the recorder says otherwise
        hud.Enter(LevelState.State.Init);
        Assert.True(menu.ClassListContains("pause"));

        hud.Fire(Speed(1, 1f, GameRecorderServiceEvent.Type.EndPause));
        Assert.False(menu.ClassListContains("pause"));
        // The label is read here rather than spelled out, because the point is that StopReplay
        // leaves it alone. That signal carries speed 2 and direction -1, and neither may show.
        string label = ((TextElement)hud.Element("ReplaySpeed")).text;
        hud.Fire(Speed(-1, 2f, GameRecorderServiceEvent.Type.StopReplay));
        Assert.Equal(label, ((TextElement)hud.Element("ReplaySpeed")).text);
        Assert.False(menu.ClassListContains("rewind"));
    }

    [Fact]
    public void The_replay_buttons_call_the_presenter()
    {
        using var hud = HudHost.Scripted();
        // Shown by hand, as no win has run. The 30 frames let the menu come into view before the
        // clicks.
        hud.Element("ReplayMenu").AddToClassList("replay-menu-container--visible");
        hud.RunFrames(30);
        hud.Click("Rewind");
        hud.Click("Play");
        hud.Click("Forward");
        Assert.Equal(["ReplayRewind", "ReplayTogglePlay", "ReplayFastForward"], hud.Presenter.commands);
    }

    [Fact]
    public void The_volume_slider_starts_at_the_master_volume_without_writing_it_back()
    {
        using var hud = HudHost.Scripted(p => p.volume = 35f);
        Assert.Equal(35f, ((Slider)hud.Element("VolumeSlider")).value);
        // A plain change of the slider's value reaches the presenter as a command, so an empty
        // list shows that the starting value was set without that echo.
        Assert.Empty(hud.Presenter.commands);
        Assert.False(hud.Has("Volume", "sound-off"));
    }

    [Fact]
    public void The_volume_button_opens_and_closes_the_slider_and_a_reset_closes_it()
    {
        using var hud = HudHost.Scripted();
        hud.Click("Volume");
        Assert.True(hud.Has("VolumeSlider", "ui-slider--volume--visible"));
        hud.Click("Volume");
        Assert.False(hud.Has("VolumeSlider", "ui-slider--volume--visible"));
        hud.Click("Volume");
        hud.Enter(LevelState.State.Init);
        Assert.False(hud.Has("VolumeSlider", "ui-slider--volume--visible"));
    }

    [Fact]
    public void Dragging_the_slider_sets_the_volume_and_silence_shows_on_the_icon()
    {
        using var hud = HudHost.Scripted();
        hud.Click("Volume");
        // The slider opens first, so the bounds read below are those of its opened place.
        hud.RunFrames(30);
        var slider = (Slider)hud.Element("VolumeSlider");
        var input = hud.Game.Runtime.input;
        // Injected input is given in screen coordinates, while worldBound is in panel coordinates.
        var bounds = slider.panel!.PanelToScreen(slider.worldBound);

        // pressed past the left end: the slider stops at 0
        var left = new System.Numerics.Vector2(bounds.x - 30, bounds.center.Y);
        input.InjectPointerMove(bounds.center);
        input.InjectButton(Engine.Input.MouseButton.Left, true, bounds.center);
        // A frame after each step lets the press, the drag and the release be handled in turn.
        hud.RunFrames(1);
        input.InjectPointerMove(left);
        hud.RunFrames(1);
        input.InjectButton(Engine.Input.MouseButton.Left, false, left);
        hud.RunFrames(1);

        Assert.Equal(0f, hud.Presenter.volume);
        Assert.True(hud.Has("Volume", "sound-off"));

        // A value set by code takes the same way to the presenter as a drag. 12.5 arrives
        // unrounded, and any volume above silence brings the icon back.
        hud.Game.Invoke(() => slider.value = 12.5f);
        Assert.Equal(12.5f, hud.Presenter.volume);
        Assert.False(hud.Has("Volume", "sound-off"));
        Assert.Equal("SetAudioVolume 12.5", hud.Presenter.commands[^1]);
    }

    [Fact]
    public void Letterboxing_without_animation_or_delay_sets_both_classes_in_the_same_frame()
    {
        using var hud = HudHost.Scripted();
        var bars = hud.Game.Find<LevelLetterboxing>();
        Task shown = null!;
        hud.Game.Invoke(() => shown = bars.SetVisible(true, animate: false, withDelay: false));

        // With neither animation nor delay nothing is left to wait for, so the task must be
        // complete although the test has stepped no frame.
        Assert.True(shown.IsCompletedSuccessfully);
        Assert.True(hud.Root.ClassListContains("cinematic"));
        Assert.True(hud.Root.ClassListContains("cinematic--no-animate"));

        Task hidden = null!;
        hud.Game.Invoke(() => hidden = bars.SetVisible(false, animate: true, withDelay: true));
        // Hiding with a delay works in two steps: the no-animate class goes at once, so the
        // departure can animate, and the cinematic class goes only when the task has run to its
        // end.
        Assert.False(hud.Root.ClassListContains("cinematic--no-animate"));
        Assert.True(hud.Root.ClassListContains("cinematic"));
        hud.Game.RunUntilDone(hidden, 30);
        Assert.False(hud.Root.ClassListContains("cinematic"));
    }
}
