/*
 * Drives the level HUD with a scripted presenter and signals fired by hand, without playing a
 * level. Each test builds its own HudHost, optionally setting presenter values through the
 * callback of Scripted, then fires events, enters level states or clicks, and reads classes, label
 * texts and the presenter's command log. Time is stepped with RunFrames and RunSeconds, so a wait
 * can be sampled just before and just after its end. The tests share no state beyond two class
 * names.
 */
using Engine.Hosting;
using Engine.Tweening;
using Engine.Ui;
using Game.Camera;
using Game.Common;
using Game.Level;
using Game.Puzzle;
using Game.Recorder;
using Game.Session;
using Game.Ui.Level;
using Kestrelworks.Animation;
using Engine.Core;

namespace Game.Tests.UiLevel;

public class LevelHudTests
{
    /// <summary>
    /// Carried by the throw button once the ball is launched; with it the button takes no click
    /// until a reset removes it.
    /// </summary>
    private const string Clicked = "clicked";
    private const string NextVisible = "next-level-button--visible";

    [Fact]
    public void Starting_the_hud_fills_counter_and_title_and_sends_one_ready_notice_naming_itself()
    {
        using var hud = HudHost.Scripted(p => { p.counter = "Level 012"; p.title = "Moon Steps"; });

        Assert.Equal("Level 012", ((TextElement)hud.Element("LevelCounter")).text);
        Assert.Equal("Moon Steps", ((TextElement)hud.Element("LevelTitle")).text);
        // Single also proves that the start sends no second notice.
        var ready = Assert.Single(hud.Ready);
        Assert.Same(hud.Hud, ready.sender);
        Assert.Equal(LevelUiEvent.Type.Ready, ready.type);
        Assert.Same(hud.Hud.scoreUi, ready.sender.scoreUi);
    }

    [Fact]
    public void Each_new_attempt_clears_the_buttons_and_sends_the_ready_notice_two_frames_later()
    {
        using var hud = HudHost.Scripted();
        hud.Enter(LevelState.State.BallMoving);
        // Set by hand, as no win has run here to show the button; the reset must clear it all the
        // same.
        hud.Element("NextLevelButton").AddToClassList(NextVisible);
        Assert.True(hud.Has("ThrowBallButton", Clicked));
        // Drops the notice from the start, so the counts below belong to the new attempt alone.
        hud.Ready.Clear();

        hud.Enter(LevelState.State.Init);
        Assert.False(hud.Has("ThrowBallButton", Clicked));
        Assert.False(hud.Has("NextLevelButton", NextVisible));
        // The first frame must stay silent and the second must bring the notice. The ten frames
        // after that show that it is not repeated.
        hud.RunFrames(1);
        Assert.Empty(hud.Ready);
        hud.RunFrames(1);
        Assert.Single(hud.Ready);
        hud.RunFrames(10);
        Assert.Single(hud.Ready);
    }

    [Fact]
    public void Without_a_current_level_the_reset_stops_after_the_buttons_no_score_bar_and_no_ready_notice()
    {
        // The level is invalid from the start, so neither the start nor the reset may build score
        // items or send a notice.
        using var hud = HudHost.Scripted(p => p.levelIsValid = false);
        hud.Enter(LevelState.State.Init);
        hud.RunFrames(5);

        Assert.Empty(hud.Ready);
        Assert.Equal("", ((TextElement)hud.Element("LevelCounter")).text);
        Assert.Equal(0, hud.Root.Q(null, LevelScoreUi.ItemContainerClass)!.childCount);
    }

    [Fact]
    public void Launching_the_ball_marks_the_throw_button_and_animates_the_score()
    {
        using var hud = HudHost.Scripted();
        var label = hud.Element("ScoreLabel");
        // Without this check a tween left over from the start could pass for the one the launch
        // begins.
        Assert.False(hud.Game.Runtime.tweens.IsTweening(label));

        hud.Enter(LevelState.State.BallMoving);

        Assert.True(hud.Has("ThrowBallButton", Clicked));
        Assert.True(hud.Game.Runtime.tweens.IsTweening(label));
    }

    [Fact]
    public void The_pause_button_shows_while_pausing_is_allowed_and_offers_to_resume_while_paused()
    {
        using var hud = HudHost.Scripted();
        Assert.False(hud.Has("PauseGameButton", "visible"));

        hud.Fire(new PauseGameEvent(PauseGameEvent.Type.CanPause));
        Assert.True(hud.Has("PauseGameButton", "visible"));
        hud.Fire(new PauseGameEvent(PauseGameEvent.Type.StartPause));
        Assert.True(hud.Has("PauseGameButton", "play"));
        hud.Fire(new PauseGameEvent(PauseGameEvent.Type.EndPause));
        Assert.False(hud.Has("PauseGameButton", "play"));

        // Pausing once more makes CanNotPause arrive in the middle of a pause, where it must hide
        // the button as well.
        hud.Fire(new PauseGameEvent(PauseGameEvent.Type.StartPause));
        hud.Fire(new PauseGameEvent(PauseGameEvent.Type.CanNotPause));
        Assert.False(hud.Has("PauseGameButton", "visible"));
    }

    /// <summary>
    /// Each other type is tried twice, once with the button shown and once with it hidden, so a
    /// type that wrongly shows it is caught as surely as one that wrongly hides it.
    /// </summary>
    [Theory]
    [InlineData(CameraEvent.Type.StartZoom)]
    [InlineData(CameraEvent.Type.StartDrag)]
    [InlineData(CameraEvent.Type.Initialized)]
    public void Only_the_camera_s_default_and_user_states_move_the_reset_zoom_button(CameraEvent.Type other)
    {
        using var hud = HudHost.Scripted();
        // The sender is null because the reset button goes by the event's type alone.
        hud.Fire(new CameraEvent(null!, CameraEvent.Type.ControlledByUser));
        Assert.True(hud.Has("ResetZoomButton", "visible"));
        hud.Fire(new CameraEvent(null!, other));
        Assert.True(hud.Has("ResetZoomButton", "visible"));

        hud.Fire(new CameraEvent(null!, CameraEvent.Type.DefaultState));
        Assert.False(hud.Has("ResetZoomButton", "visible"));
        hud.Fire(new CameraEvent(null!, other));
        Assert.False(hud.Has("ResetZoomButton", "visible"));
    }

    [Fact]
    public void A_reset_closes_every_sub_screen_and_hides_the_toolbar()
    {
        using var hud = HudHost.Scripted();
        hud.Click("Volume");
        // the open menu covers the screen, so it comes last
        hud.Click("MenuButton");
        hud.Fire(new PauseGameEvent(PauseGameEvent.Type.CanPause));
        hud.Fire(new PauseGameEvent(PauseGameEvent.Type.StartPause));
        hud.Fire(new CameraEvent(null!, CameraEvent.Type.ControlledByUser));
        // Adding these two classes by hand spares the test the three-second wait of a real win.
        hud.Element("WinPopup").AddToClassList("win-popup--visible");
        hud.Element("ReplayMenu").AddToClassList("replay-menu-container--visible");
        // Proves that the clicks opened something; otherwise the checks after the reset could pass
        // without a reset doing anything.
        Assert.True(hud.Has("LevelMenu", "level-menu--visible"));
        Assert.True(hud.Has("VolumeSlider", "ui-slider--volume--visible"));

        hud.Enter(LevelState.State.Init);

        Assert.False(hud.Has("LevelMenu", "level-menu--visible"));
        Assert.False(hud.Has("VolumeSlider", "ui-slider--volume--visible"));
        Assert.False(hud.Has("WinPopup", "win-popup--visible"));
        Assert.False(hud.Has("ReplayMenu", "replay-menu-container--visible"));
        Assert.False(hud.Has("PauseGameButton", "visible"));
        Assert.False(hud.Has("PauseGameButton", "play"));
        Assert.False(hud.Has("ResetZoomButton", "visible"));
    }

    [Fact]
    public void The_hud_s_buttons_reach_the_presenter()
    {
        using var hud = HudHost.Scripted();
        hud.Click("ThrowBallButton");
        hud.Click("ResetButton");
        // The pause and zoom buttons are hidden until their signals come, and a hidden button
        // takes no click, so each is shown first. The next-level button gets its class by hand for
        // the same reason.
        hud.Fire(new PauseGameEvent(PauseGameEvent.Type.CanPause));
        hud.Click("PauseGameButton");
        hud.Fire(new CameraEvent(null!, CameraEvent.Type.ControlledByUser));
        hud.Click("ResetZoomButton");
        hud.Element("NextLevelButton").AddToClassList(NextVisible);
        hud.Click("NextLevelButton");

        // Comparing the whole list catches a missing, doubled or misplaced command.
        Assert.Equal(["ThrowBall", "ResetLevel", "TogglePauseGame", "ResetCamera", "NextLevel"], hud.Presenter.commands);
    }

    [Fact]
    public void Hidden_buttons_take_no_click()
    {
        using var hud = HudHost.Scripted();
        // This state blocks the throw button. The other three need no preparation, as nothing has
        // shown them yet.
        hud.Enter(LevelState.State.BallMoving);
        hud.Click("ThrowBallButton");
        hud.Click("PauseGameButton");
        hud.Click("NextLevelButton");
        hud.Click("Forward");
        Assert.Empty(hud.Presenter.commands);
    }

    [Fact]
    public void A_win_without_cinematic_shows_the_popup_then_the_next_level_button_and_replay_menu_and_lets_the_popup_go()
    {
        using var hud = HudHost.Scripted();
        hud.Fire(new WinLevelEvent(LevelMedal.Gold));
        hud.Fire(new CinematicEvent(CinematicEvent.Type.WinNoCinematic));

        // The popup waits about three seconds, stays about three and takes about one to leave.
        // Counted from the signals, the samples fall at 2.9, 3.1, 6.0, 6.2 and 7.25 seconds, on
        // either side of each change.
        hud.RunSeconds(2.9f);
        Assert.False(hud.Has("WinPopup", "win-popup--visible"));
        Assert.False(hud.Has("NextLevelButton", NextVisible));
        Assert.False(hud.Has("ReplayMenu", "replay-menu-container--visible"));

        hud.RunSeconds(0.2f);
        Assert.True(hud.Has("WinPopup", "win-popup--visible"));
        Assert.True(hud.Has("NextLevelButton", NextVisible));
        Assert.True(hud.Has("ReplayMenu", "replay-menu-container--visible"));

        hud.RunSeconds(2.9f);
        Assert.False(hud.Has("WinPopup", "win-popup--exit"));
        hud.RunSeconds(0.2f);
        Assert.True(hud.Has("WinPopup", "win-popup--exit"));
        // The visible class stays on through the exit, and both classes go together at its end.
        // Taking it off earlier would cut the exit short on screen.
        Assert.True(hud.Has("WinPopup", "win-popup--visible"));

        hud.RunSeconds(1.05f);
        Assert.False(hud.Has("WinPopup", "win-popup--exit"));
        Assert.False(hud.Has("WinPopup", "win-popup--visible"));
        // the way on stays open after the popup left
        Assert.True(hud.Has("NextLevelButton", NextVisible));
        Assert.True(hud.Has("ReplayMenu", "replay-menu-container--visible"));
    }

    [Fact]
    public void A_click_on_the_shown_popup_ends_its_display_at_once_and_the_exit_still_takes_a_second()
    {
        using var hud = HudHost.Scripted();
        hud.Fire(new WinLevelEvent(LevelMedal.Bronze));
        hud.Fire(new CinematicEvent(CinematicEvent.Type.WinNoCinematic));
        // 3.2 seconds lies just past the first wait and far from the regular end of the display at
        // about six, so the exit seen below can only come from the click.
        hud.RunSeconds(3.2f);
        Assert.True(hud.Has("WinPopup", "win-popup--visible"));

        hud.Click("WinPopup");
        hud.RunFrames(1);
        Assert.True(hud.Has("WinPopup", "win-popup--exit"));
        // The click shortens the display but not the exit: the popup is still there after 0.9
        // seconds and gone after 1.1.
        hud.RunSeconds(0.9f);
        Assert.True(hud.Has("WinPopup", "win-popup--visible"));
        hud.RunSeconds(0.2f);
        Assert.False(hud.Has("WinPopup", "win-popup--visible"));
        Assert.False(hud.Has("WinPopup", "win-popup--exit"));
    }

    [Fact]
    public void A_click_during_the_first_wait_cuts_both_waits_short()
    {
        using var hud = HudHost.Scripted();
        hud.Fire(new WinLevelEvent(LevelMedal.Silver));
        hud.Fire(new CinematicEvent(CinematicEvent.Type.WinNoCinematic));
        // One second falls well inside the first wait of three.
        hud.RunSeconds(1f);

        // the popup is not shown yet: the click reaches it by code, as nothing on screen takes it
        using (var click = ClickEvent.GetPooled(default)) hud.Element("WinPopup").SendEvent(click);
        // Two frames are enough for both waits to end, so the visible and exit classes stand
        // together here, which takes about six seconds without a click.
        hud.RunFrames(2);

        Assert.True(hud.Has("WinPopup", "win-popup--visible"));
        Assert.True(hud.Has("WinPopup", "win-popup--exit"));
        Assert.True(hud.Has("NextLevelButton", NextVisible));
        hud.RunSeconds(1.05f);
        Assert.False(hud.Has("WinPopup", "win-popup--visible"));
    }

    [Fact]
    public void A_cinematic_win_brings_the_bars_in_then_moves_on_after_the_level_s_wait()
    {
        using var hud = HudHost.Scripted(p => p.level = Game.Tests.Support.TestCatalog.LevelEntry("cine", cinematicMode: CinematicMode.Cinematic));
        hud.Fire(new CinematicEvent(CinematicEvent.Type.WinStartCinematic));
        // The signal alone changes nothing on the root; the bars come after a short delay that is
        // over within 0.15 seconds.
        Assert.True(hud.Root.ClassListContains("cinematic") == false);
        Assert.False(hud.Root.ClassListContains("cinematic--no-animate"));

        hud.RunSeconds(0.15f);
        Assert.True(hud.Root.ClassListContains("cinematic"));
        Assert.Empty(hud.Presenter.commands);

        // the level's delay before the next level: 3 seconds by default
        hud.RunSeconds(2.9f);
        // This is 0.15 + 2.9 = 3.05 seconds after the signal. A three-second wait counted from the
        // signal itself would be over by now, so it has to start later, after the bars' delay.
        Assert.Empty(hud.Presenter.commands);
        hud.RunSeconds(0.2f);
        Assert.Equal(["NextLevel"], hud.Presenter.commands);
        // A cinematic win goes on to the next level by itself and leaves the popup out.
        Assert.False(hud.Has("WinPopup", "win-popup--visible"));
    }

    [Fact]
    public void Showing_a_scene_while_a_cinematic_runs_sets_the_bars_at_once_without_animation()
    {
        using var hud = HudHost.Scripted(p => p.cinematicInProgress = true);
        hud.Fire(new SceneTransitionAnimatorEvent(SceneTransitionAnimatorEvent.Type.StartShowScene));

        Assert.True(hud.Root.ClassListContains("cinematic"));
        Assert.True(hud.Root.ClassListContains("cinematic--no-animate"));

        // The second signal, with the flag now off, shows that the HUD asks the presenter at each
        // StartShowScene instead of keeping its first answer.
        hud.Presenter.cinematicInProgress = false;
        hud.Fire(new SceneTransitionAnimatorEvent(SceneTransitionAnimatorEvent.Type.StartShowScene));
        Assert.False(hud.Root.ClassListContains("cinematic"));
    }

    [Fact]
    public void The_end_of_a_cinematic_takes_the_bars_away_animated_after_their_delay()
    {
        using var hud = HudHost.Scripted(p => p.cinematicInProgress = true);
        hud.Fire(new SceneTransitionAnimatorEvent(SceneTransitionAnimatorEvent.Type.StartShowScene));

        // The no-animate class has to go at once, or the bars would leave without their
        // transition. The cinematic class waits for the delay: it is still there at 0.25 seconds
        // and gone at 0.35.
        hud.Fire(new CinematicEvent(CinematicEvent.Type.StopCinematic));
        Assert.False(hud.Root.ClassListContains("cinematic--no-animate"));
        Assert.True(hud.Root.ClassListContains("cinematic"));
        hud.RunSeconds(0.25f);
        Assert.True(hud.Root.ClassListContains("cinematic"));
        hud.RunSeconds(0.1f);
        Assert.False(hud.Root.ClassListContains("cinematic"));
    }

    [Fact]
    public void The_counter_and_title_follow_the_level_once_the_old_one_is_hidden()
    {
        using var hud = HudHost.Scripted();
        // The presenter already holds the new texts before the hiding begins, yet the HUD must
        // keep the old ones until SceneHidden, while the outgoing level can still be seen.
        hud.Presenter.counter = "Level 005";
        hud.Presenter.title = "Far Side";
        hud.Fire(new SceneTransitionAnimatorEvent(SceneTransitionAnimatorEvent.Type.StartHideScene));
        Assert.True(hud.Hud.sceneIsHiding);
        Assert.Equal("Level 004", ((TextElement)hud.Element("LevelCounter")).text);

        hud.Fire(new SceneTransitionAnimatorEvent(SceneTransitionAnimatorEvent.Type.SceneHidden));
        Assert.False(hud.Hud.sceneIsHiding);
        Assert.Equal("Level 005", ((TextElement)hud.Element("LevelCounter")).text);
        Assert.Equal("Far Side", ((TextElement)hud.Element("LevelTitle")).text);
    }

    [Fact]
    public void Once_its_scene_is_gone_the_hud_leaves_every_signal_it_heard()
    {
        using var hud = HudHost.Scripted();
        var bus = hud.Game.Signals;
        // The order matters: the transition event has to stay at index 0, which the expected
        // counts below adjust on its own. An event the HUD newly listens to belongs at the end of
        // this list.
        int[] Counts() =>
        [
            bus.SubscriberCount<SceneTransitionAnimatorEvent>(), bus.SubscriberCount<LevelStateEvent>(), bus.SubscriberCount<WinLevelEvent>(),
            bus.SubscriberCount<CinematicEvent>(), bus.SubscriberCount<GameRecorderServiceEvent>(), bus.SubscriberCount<TriggerEvent>(),
            bus.SubscriberCount<EnergyFxAnimatorEvent>(), bus.SubscriberCount<PauseGameEvent>(), bus.SubscriberCount<CameraEvent>(),
        ];
        var before = Counts();

        hud.Game.RunUntilDone(hud.Game.Start(() => hud.Game.Runtime.scenes.UnloadSceneAsync(HudHost.LevelUiScene)));
        hud.RunFrames(1);

        // the theme component of the scene listened to the transitions too
        var expected = Array.ConvertAll(before, n => n - 1);
        // Index 0 drops by two in all, the other counts by one. With three transition listeners
        // before the unload, for example, one would remain.
        expected[0]--;
        Assert.Equal(expected, Counts());
    }

    [Fact]
    public void An_idle_hud_allocates_nothing_per_frame()
    {
        using var hud = HudHost.Scripted();
        hud.Fire(new PauseGameEvent(PauseGameEvent.Type.CanPause));
        // These frames let the button's transition and first-time allocations pass before the
        // counting starts.
        hud.RunFrames(120);

        Assert.Equal(0, AllocationMeter.BytesAllocatedBy(() => hud.RunFrames(120)));
    }
}
