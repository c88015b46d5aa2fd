/*
 * Drags the menu overlay's volume slider with injected pointer input and compares it with the
 * volume held by AudioBusVolume. A second host booted on the same data folder shows that the value
 * was stored, and the level selection is checked for the same overlay. SavedProgress is declared
 * before the hosts, so its folder outlives them.
 */
using System.Numerics;
using Engine.Input;
using Engine.Ui;
using Game.Audio;
using Game.Tests.Support;
using Game.Ui;

namespace Game.Tests.Ui;

/// <summary>The volume slider of the menu overlay, dragged as a player drags it, in the game as it ships.</summary>
public class MenuOverlayVolumeTests
{
    /// <summary>
    /// The overlay's root must be set up already, so callers run frames on the screen first.
    /// </summary>
    private static Slider OverlaySlider(GameHost host) => host.Find<MenuOverlayUi>().root!.Q<Slider>("VolumeSlider")!;

    private static void ToModeChoice(GameHost host)
    {
        host.Click("StartButton");
        host.RunToScreen("ChooseMode");
        // the overlay sets itself up one frame after its document
        host.RunFrames(2);
    }

    // a point of the slider's rail at a fraction of its width, in screen pixels
    private static Vector2 OnRail(Slider slider, float fraction)
    {
        // worldBound is in panel units, so it is converted before the fraction applies: 0 is the
        // rail's left edge, 1 its right edge.
        var bounds = slider.panel!.PanelToScreen(slider.worldBound);
        return new Vector2(bounds.x + bounds.width * fraction, bounds.center.Y);
    }

    [Fact]
    public void Dragging_the_overlay_slider_sets_the_master_volume_and_the_next_run_starts_with_it()
    {
        using var progress = new SavedProgress(null);
        using (var host = GameHost.Boot(null, progress.Directory).RunToMainMenu())
        {
            ToModeChoice(host);
            var slider = OverlaySlider(host);
            var master = host.Find<AudioBusVolume>();
            // The slider counts in hundredths of the bus volume, so 100 here is 1 there.
            Assert.Equal(100f, slider.value, 3);
            Assert.Equal(1f, master.GetVolume(), 3);

            var input = host.Runtime.input;
            input.InjectPointerMove(OnRail(slider, 0.8f));
            input.InjectButton(MouseButton.Left, true, OnRail(slider, 0.8f));
            host.RunFrames(1);
            // Five moves of a tenth, each with its own frame, take the pointer from 0.8 to 0.8 - 5
            // * 0.1 = 0.3.
            for (int step = 1; step <= 5; step++)
            {
                input.InjectPointerMove(OnRail(slider, 0.8f - step * 0.1f));
                host.RunFrames(1);
            }
            input.InjectButton(MouseButton.Left, false, OnRail(slider, 0.3f));
            host.RunFrames(1);

            // The comparison rounds to whole numbers, so a pointer that lands on 29.6 still
            // passes.
            Assert.Equal(30f, slider.value, 0);
            Assert.Equal(0.3f, master.GetVolume(), 2);
            // written once the player let it be for a second
            host.RunFrames(90);
            Assert.True(host.LogContains("Game data are saved"));
        }

        using var next = GameHost.Boot(null, progress.Directory).RunToMainMenu();
        // Read before the mode choice opens, so the volume comes from the stored data and not from
        // the overlay's slider.
        Assert.Equal(0.3f, next.Find<AudioBusVolume>().GetVolume(), 2);
        ToModeChoice(next);
        Assert.Equal(30f, OverlaySlider(next).value, 0);
    }

    [Fact]
    public void The_level_selection_shows_the_same_overlay_with_its_volume_and_its_way_home()
    {
        // A won level is needed because a first game hides ChooseLevelButton.
        using var progress = new SavedProgress(null, (save, catalog) => SavedProgress.Won(save, catalog, Game.Common.Chapter.Moon, 0, Game.Common.LevelMedal.Gold));
        using var host = GameHost.Boot(null, progress.Directory).RunToMainMenu();
        host.Click("ChooseLevelButton");
        host.RunToScreen("ChooseMode");
        host.Click("CompetitiveMode");
        host.RunToScreen("ChooseLevel");
        host.RunFrames(2);
        var overlay = host.Find<MenuOverlayUi>();
        Assert.Contains("menu-overlay--choose-level", overlay.root!.GetClasses());
        var slider = OverlaySlider(host);
        var master = host.Find<AudioBusVolume>();

        // The value is set directly, without a pointer, and must still reach the bus: 45 becomes
        // 0.45.
        host.Invoke(() => slider.value = 45f);
        Assert.Equal(0.45f, master.GetVolume(), 3);

        host.Click(overlay.root!.Q<Button>("HomeButton")!);
        host.RunToScreen("MainMenu");
    }
}
