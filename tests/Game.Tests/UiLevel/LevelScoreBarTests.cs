/*
 * Checks the score bar of the level HUD: its cells, medal marks, label, tweens and the point the
 * energy effect aims at. Tests set score, medal and level on the scripted presenter; the bar takes
 * them up when a signal or a level state makes it look, so a changed presenter alone shows
 * nothing. ScoreChanges goes the animated way through an energy signal, while entering Replay
 * updates without animation. Cells are numbered from 1, as the medal thresholds are.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.Ui;
using Game.Common;
using Game.Level;
using Game.Puzzle;
using Game.Tests.Support;
using Game.Ui.Level;
using Kestrelworks.Animation;

namespace Game.Tests.UiLevel;

public class LevelScoreBarTests
{
    /// <summary>
    /// Finds a cell by its number, counted from 1. A missing cell throws with that number, which
    /// tells more than a null reference later on.
    /// </summary>
    private static VisualElement Item(HudHost hud, int index) =>
        hud.Root.Q(LevelScoreUi.ItemName(index)) ?? throw new InvalidOperationException("No score item " + index);

    /// <summary>
    /// Copies the children as they are now, with cell 1 at index 0. A new attempt rebuilds the
    /// cells, so a list taken before a reset must not be used after it.
    /// </summary>
    private static List<VisualElement> Items(HudHost hud) => [.. hud.Root.Q(null, LevelScoreUi.ItemContainerClass)!.Children()];

    private static string Label(HudHost hud)
    {
        // Steps a frame so that a pending text is written before it is read. A test that samples
        // tweens has to count this frame in.
        hud.RunFrames(1);
        return ((TextElement)hud.Element("ScoreLabel")).text;
    }

    private static void ScoreChanges(HudHost hud, int score, LevelMedal medal)
    {
        // The presenter must hold the new values before the signal is fired, because the bar reads
        // them while handling it.
        hud.Presenter.score = score;
        hud.Presenter.medal = medal;
        hud.Fire(new EnergyFxAnimatorEvent(EnergyFxAnimatorEvent.Type.EnergyAnimationEnd, EnergyFxAnimatorEvent.SubType.DecreaseEnergy));
    }

    [Fact]
    public void One_item_per_point_of_the_maximum_filled_up_to_the_score()
    {
        using var hud = HudHost.Scripted(p => p.score = 7);
        var items = Items(hud);

        Assert.Equal(10, items.Count);
        for (int i = 1; i <= 10; i++)
        {
            Assert.Equal("ScoreItem" + i, items[i - 1].name);
            // With a score of 7, cells 1 to 7 are filled and 8 to 10 are empty.
            Assert.Equal(i > 7, items[i - 1].ClassListContains(LevelScoreUi.EmptyClass));
            // The cells must let the pointer through, so they do not take clicks from what lies
            // behind them.
            Assert.Equal(PickingMode.Ignore, items[i - 1].pickingMode);
            Assert.NotNull(items[i - 1].Q("DotEffect"));
            Assert.NotNull(items[i - 1].Q("Medal"));
        }
    }

    [Fact]
    public void Medal_marks_stand_on_the_items_at_the_enabled_thresholds()
    {
        // The cell count comes from maxScore, here 8 instead of the usual 10. Gold is off, so no
        // cell may bear its mark.
        using var hud = HudHost.Scripted(p => p.level = TestCatalog.LevelEntry("marks", bronze: TestCatalog.On(3), silver: TestCatalog.On(6), gold: TestCatalog.Off, maxScore: 8));
        var items = Items(hud);

        Assert.Equal(8, items.Count);
        Assert.Equal([3], Marked(items, "bronze"));
        Assert.Equal([6], Marked(items, "silver"));
        Assert.Empty(Marked(items, "gold"));
    }

    [Fact]
    public void Two_medals_on_one_threshold_both_mark_its_item()
    {
        using var hud = HudHost.Scripted(p => p.level = TestCatalog.LevelEntry("shared", bronze: TestCatalog.On(2), silver: TestCatalog.On(2), gold: TestCatalog.On(4), maxScore: 4));
        var second = Item(hud, 2);
        Assert.True(second.ClassListContains("bronze"));
        Assert.True(second.ClassListContains("silver"));
        Assert.True(Item(hud, 4).ClassListContains("gold"));
    }

    /// <summary>
    /// Gives cell numbers, not list indexes: a mark at index 2 is reported as 3, which can be
    /// compared with the threshold directly.
    /// </summary>
    private static List<int> Marked(List<VisualElement> items, string medal)
    {
        var marked = new List<int>();
        for (int i = 0; i < items.Count; i++)
            if (items[i].ClassListContains(medal)) marked.Add(i + 1);
        return marked;
    }

    [Fact]
    public void Each_new_attempt_rebuilds_the_items_for_the_level_then_shown()
    {
        using var hud = HudHost.Scripted();
        Assert.Equal(10, Items(hud).Count);

        // The new level and score wait on the presenter until Init rebuilds the bar. A score of 4
        // out of 4 then leaves no cell empty.
        hud.Presenter.level = TestCatalog.LevelEntry("short", bronze: TestCatalog.On(1), silver: TestCatalog.On(2), gold: TestCatalog.On(4), maxScore: 4);
        hud.Presenter.score = 4;
        hud.Enter(LevelState.State.Init);

        var items = Items(hud);
        Assert.Equal(4, items.Count);
        Assert.Equal([4], Marked(items, "gold"));
        Assert.DoesNotContain(items, i => i.ClassListContains(LevelScoreUi.EmptyClass));
    }

    [Theory]
    [InlineData(LevelMedal.None, "has-none")]
    [InlineData(LevelMedal.Bronze, "has-bronze")]
    [InlineData(LevelMedal.Silver, "has-silver")]
    [InlineData(LevelMedal.Gold, "has-gold")]
    public void The_bar_names_the_medal_the_score_earns_now_with_exactly_one_class(LevelMedal medal, string expected)
    {
        // Starting from gold gives the other rows an old class that has to go when the new one
        // comes.
        using var hud = HudHost.Scripted(p => p.medal = LevelMedal.Gold);
        ScoreChanges(hud, 5, medal);

        var bar = hud.Element("ScoreBar");
        foreach (string c in new[] { "has-none", "has-bronze", "has-silver", "has-gold" }) Assert.Equal(c == expected, bar.ClassListContains(c));
    }

    [Fact]
    public void A_point_lost_with_animation_flashes_that_item_only()
    {
        using var hud = HudHost.Scripted(p => p.score = 7);
        var tweens = hud.Game.Runtime.tweens;
        // From 7 to 6 just the seventh cell changes its state, so it alone may animate.
        ScoreChanges(hud, 6, LevelMedal.Silver);

        var seventh = Item(hud, 7);
        Assert.True(seventh.ClassListContains(LevelScoreUi.EmptyClass));
        var dot = seventh.Q("DotEffect")!;
        Assert.True(tweens.IsTweening(dot));
        Assert.True(tweens.IsTweening(seventh.Q("Medal")!));
        for (int i = 1; i <= 10; i++)
        {
            if (i == 7) continue;
            Assert.False(tweens.IsTweening(Item(hud, i).Q("DotEffect")!), "item " + i);
        }

        // the dot grows six times and fades in 0.3 s; the mark springs back to its size
        hud.RunSeconds(0.35f);
        Assert.Equal(new Vector2(6, 6), dot.style.scale);
        Assert.Equal(0f, dot.style.opacity);
        Assert.Equal(Vector2.One, seventh.Q("Medal")!.style.scale);
    }

    [Fact]
    public void A_cell_that_changes_again_plays_its_animation_again_the_same_way_and_allocates_nothing_once_warm()
    {
        using var hud = HudHost.Scripted(p => p.score = 7);
        // Lets the tweens of the start run out, so they do not mix with the samples.
        hud.RunSeconds(0.5f);
        var dot = Item(hud, 7).Q("DotEffect")!;
        var label = (TextElement)hud.Element("ScoreLabel");
        // the test's own sound log and signal out of the count: one signal, fired by one kept delegate
        hud.Game.Sounds.keepsRecords = false;
        var energyEnds = new EnergyFxAnimatorEvent(EnergyFxAnimatorEvent.Type.EnergyAnimationEnd, EnergyFxAnimatorEvent.SubType.DecreaseEnergy);
        var signals = hud.Game.Signals;
        var presenter = hud.Presenter;
        Action fire = () => signals.Fire(energyEnds);
        (Vector2? dot, Vector2? label) Midway(int score)
        {
            // Samples both scales 0.1 seconds into the change, then waits 0.3 more. That is past
            // the end of the animations, so one run cannot reach into the next.
            presenter.score = score;
            hud.Game.Invoke(fire);
            hud.RunSeconds(0.1f);
            var seen = (dot.style.scale, label.style.scale);
            hud.RunSeconds(0.3f);
            return seen;
        }

        var first = Midway(6);
        Assert.Equal("Energy 6", Label(hud));
        Midway(7);
        Assert.Equal("Energy 7", Label(hud));
        // The second fall from 7 to 6 must look the same at the same moment. The dot was left at
        // scale 6 by the first, so a run that started from there would give another sample.
        Assert.Equal(first, Midway(6));
        Assert.NotEqual(Vector2.One, first.label);
        // The dot is left at its full size, while the label comes back to its own.
        Assert.Equal(new Vector2(6, 6), dot.style.scale);
        Assert.Equal(Vector2.One, label.style.scale);

        // warm: the style's transitions of a change are kept once they end, for the next change
        for (int i = 0; i < 2; i++)
        {
            Midway(7);
            Midway(6);
        }
        // One change there and one back, so the measured block starts and ends at score 6 like
        // each warm-up round.
        long bytes = AllocationMeter.BytesAllocatedBy(() =>
        {
            Midway(7);
            Midway(6);
        });
        Assert.Equal(0, bytes);
        Assert.Equal("Energy 6", Label(hud));
    }

    [Fact]
    public void An_update_without_animation_changes_classes_and_texts_and_starts_no_tween()
    {
        using var hud = HudHost.Scripted(p => p.score = 7);
        var tweens = hud.Game.Runtime.tweens;
        // The tweens of the start have to be over, or the count of zero below would say nothing
        // about this update.
        hud.RunSeconds(0.5f);
        hud.Presenter.score = 2;
        hud.Presenter.medal = LevelMedal.None;
        // With the player no longer acting, the label also changes its wording from energy to
        // score.
        hud.Presenter.userPlaying = false;

        hud.Enter(LevelState.State.Replay);

        Assert.True(Item(hud, 3).ClassListContains(LevelScoreUi.EmptyClass));
        Assert.True(hud.Has("ScoreBar", "has-none"));
        Assert.Equal(0, tweens.playingCount);
        Assert.Equal("Score 2", Label(hud));
    }

    /// <summary>
    /// Either flag is enough for the energy wording; the score wording needs both to be off.
    /// </summary>
    [Theory]
    [InlineData(true, false, "Energy 7")]
    [InlineData(false, true, "Energy 7")]
    [InlineData(false, false, "Score 7")]
    public void The_label_counts_energy_while_the_player_may_act_and_the_score_after(bool playing, bool initializing, string text)
    {
        using var hud = HudHost.Scripted(p => { p.userPlaying = playing; p.initializing = initializing; });
        Assert.Equal(text, Label(hud));
    }

    [Fact]
    public void In_the_chill_mode_the_score_area_is_hidden_and_the_label_shows_nothing()
    {
        using var hud = HudHost.Scripted(p => p.scoreDisabled = true);
        Assert.True(hud.Root.Q(null, LevelScoreUi.ScoreAreaClass)!.ClassListContains(LevelScoreUi.ScoreAreaHiddenClass));
        Assert.Equal("", Label(hud));
        // The label is emptied through a term of its own, so it stays under localisation and can
        // get its text back.
        Assert.Equal(LevelScoreUi.NoScoreTerm, hud.Hud.scoreUi.localizeScore!.term);

        // The switch is read again at the next Init, which shows the area and restores the label.
        hud.Presenter.scoreDisabled = false;
        hud.Enter(LevelState.State.Init);
        Assert.False(hud.Root.Q(null, LevelScoreUi.ScoreAreaClass)!.ClassListContains(LevelScoreUi.ScoreAreaHiddenClass));
        Assert.Equal("Energy 7", Label(hud));
    }

    [Fact]
    public void Without_a_score_yet_the_label_shows_nothing_and_every_item_is_empty()
    {
        using var hud = HudHost.Scripted(p => p.score = null);
        Assert.Equal("", Label(hud));
        Assert.All(Items(hud), i => Assert.True(i.ClassListContains(LevelScoreUi.EmptyClass)));
    }

    [Fact]
    public void While_the_scene_hides_score_changes_reach_nothing()
    {
        using var hud = HudHost.Scripted(p => p.score = 7);
        // From this signal on the bar ignores both the energy signal and the change of state,
        // though the presenter already holds 3 and bronze. The outgoing level keeps its cells,
        // medal and label.
        hud.Fire(new Kestrelworks.Animation.SceneTransitionAnimatorEvent(Kestrelworks.Animation.SceneTransitionAnimatorEvent.Type.StartHideScene));

        ScoreChanges(hud, 3, LevelMedal.Bronze);
        hud.Enter(LevelState.State.BallMoving);

        Assert.False(Item(hud, 7).ClassListContains(LevelScoreUi.EmptyClass));
        Assert.True(hud.Has("ScoreBar", "has-silver"));
        Assert.Equal("Energy 7", Label(hud));

        // SceneHidden ends the block and makes the bar catch up from the presenter without a
        // further score signal, so cell 7 empties and bronze replaces silver.
        hud.Fire(new Kestrelworks.Animation.SceneTransitionAnimatorEvent(Kestrelworks.Animation.SceneTransitionAnimatorEvent.Type.SceneHidden));
        Assert.True(Item(hud, 7).ClassListContains(LevelScoreUi.EmptyClass));
        Assert.True(hud.Has("ScoreBar", "has-bronze"));
    }

    [Fact]
    public void A_tap_with_no_action_left_punches_the_label_and_flashes_it_red_and_back()
    {
        using var hud = HudHost.Scripted();
        hud.RunSeconds(0.5f);
        var label = hud.Element("ScoreLabel");
        var rest = label.resolvedStyle.color;

        hud.Fire(new TriggerEvent(TriggerEvent.Type.UserInteractWithNoActionLeft));
        // 0.14 seconds falls inside the flash, while the label still has a mixed colour.
        hud.RunSeconds(0.14f);
        var flashing = label.style.color!.Value;
        // Red cannot rise if the resting colour already has it at 1, so that case is let through;
        // the drop in blue then proves the flash.
        Assert.True(flashing.r > rest.r || rest.r == 1f);
        Assert.True(flashing.b < rest.b);

        // a second flash in the middle of the first starts from the label's own colour, not from red
        hud.Fire(new TriggerEvent(TriggerEvent.Type.UserInteractWithNoActionLeft));
        hud.RunSeconds(0.4f);
        Assert.Equal(rest, label.style.color);
        Assert.Equal(Vector2.One, label.style.scale);
    }

    [Fact]
    public void The_label_punch_ends_at_its_own_size()
    {
        using var hud = HudHost.Scripted();
        var label = hud.Element("ScoreLabel");
        // The punch is called directly, away from any score change, so nothing else moves the
        // label.
        hud.Game.Invoke(() => hud.Hud.scoreUi.ScoreLabelDoPunchScale(1.4f));
        hud.RunSeconds(0.1f);
        Assert.NotEqual(Vector2.One, label.style.scale);
        hud.RunSeconds(0.3f);
        Assert.Equal(Vector2.One, label.style.scale);
        // A punch must not touch the colour: the inline value stays unset, whereas a flash leaves
        // the resting colour there.
        Assert.Null(label.style.color);
    }

    [Fact]
    public void The_energy_effect_aims_at_the_world_point_behind_the_centre_of_the_cells()
    {
        using var hud = HudHost.Scripted();
        var scenes = hud.Game.Runtime.scenes;
        var node = scenes.CreateNode("Main Camera", scenes.GetSceneByPath(HudHost.LevelUiScene));
        // The tag is what makes this node's camera the main one, which is read back below.
        node.tag = Engine.Rendering.Camera.MainCameraTag;
        // The camera stands off the origin, so a point worked out without its position would miss
        // the cells.
        node.position = new Vector3(2, 3, -10);
        node.AddComponent<Engine.Rendering.Camera>().orthographicSize = 5;
        hud.RunFrames(1);

        var point = hud.Hud.scoreUi.GetScoreBarCenterWorldPosition(10f);

        var camera = hud.Game.Runtime.rendering.mainCamera!;
        // Goes the opposite way as a check: the world point, projected to the screen, must land on
        // the centre of the cell container, with the distance of 10 asked for above as its depth.
        var back = camera.WorldToScreenPoint(point);
        var centre = HudHost.ScreenCenter(hud.Element("ScoreItemContainer"));
        Assert.Equal(centre.X, back.X, 2);
        Assert.Equal(centre.Y, back.Y, 2);
        Assert.Equal(10f, back.Z, 3);
        // the cells sit at the top of the screen, so the point lies above the camera's axis
        Assert.True(point.Y > node.position.Y);
    }
}
