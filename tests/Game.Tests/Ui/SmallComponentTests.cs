/*
 * Covers three small UI parts: the click signal of buttons, the menu overlay's home button and the
 * sliding panel. The first two run in a booted game with a recording presenter. The panel test
 * builds its own runtime with a single document, so it can choose the screen height and follow the
 * frame's position through hiding, showing and resizing.
 */
using System.Numerics;
using Engine.Ui;
using Game.Tests.Support;
using Game.Ui;

namespace Game.Tests.Ui;

public class SmallComponentTests
{
    [Fact]
    public void Every_button_of_a_screen_with_the_click_signal_fires_it()
    {
        using var assets = MenuTestKit.GameWithPresenter();
        using var host = GameHost.Boot(assets.Assets).RunToMainMenu();
        var clicks = host.Record<ClickButtonUiEvent>();
        host.Click("QuitButton");
        host.Click(host.Element("SocialNetworks").Q<Button>(null, "social-network-button")!);
        Assert.Equal(2, clicks.Count);
        // a click beside the buttons fires nothing
        host.Click(host.Element("GameTitle"));
        Assert.Equal(2, clicks.Count);
    }

    [Fact]
    public void The_menu_overlay_marks_its_root_a_frame_later_and_leads_home()
    {
        using var assets = MenuTestKit.GameWithPresenter();
        using var host = GameHost.Boot(assets.Assets).RunToMainMenu();
        host.Click("StartButton");
        host.RunToScreen("ChooseMode");
        var overlay = host.Find<MenuOverlayUi>();
        Assert.Contains("menu-overlay--choose-mode", overlay.root!.GetClasses());
        // The overlay holds the very object whose command list is read below, so its click must
        // show up there.
        Assert.Same(host.Presenter(), overlay.presenter);

        host.Click(overlay.root!.Q<Button>("HomeButton")!);
        Assert.Equal(["GotoHome"], host.Presenter().commands);
    }

    [Fact]
    public void A_hidden_sliding_panel_follows_the_screen_height_and_a_shown_one_stays()
    {
        using var content = new UiContent();
        content.Write("Ui/Sheet.uxml", "<UiDocument><Button name=\"Close\" style=\"height: 40px;\" text=\"Close\" /></UiDocument>");
        using var rt = content.Runtime();
        var ui = rt.Module<UiModule>();
        ui.SetScreenSize(1280, 720);
        var node = rt.scenes.CreateNode("Panel");
        var frame = node.AddComponent<LayoutFrame>();
        frame.anchorMin = new Vector2(0, 1);
        frame.pivot = new Vector2(0.5f, 1);
        frame.sizeDelta = new Vector2(0, 200);
        frame.anchoredPosition = new Vector2(0, 100);
        var document = node.AddComponent<UiDocument>();
        document.documentPath = "Ui/Sheet";
        // Added last, because it moves the frame at once and later brings it back to the designed
        // Y of 100.
        var panel = node.AddComponent<AnimatedPanel>();
        // Hidden means Y equals the screen height, even before a frame runs. The sheet's top is
        // then at 720 - 200 + 720 = 1240.
        Assert.Equal(720, frame.anchoredPosition.Y);
        rt.RunFrame();
        // hidden: the whole sheet lies below the screen
        Assert.True(document.rootVisualElement!.worldBound.y >= 720, "hidden at " + document.rootVisualElement!.worldBound);

        ui.SetScreenSize(1280, 800);
        rt.RunFrame();
        Assert.Equal(800, frame.anchoredPosition.Y);

        panel.Show();
        // Showing is animated, so 40 frames are run to let the slide finish.
        rt.RunFrames(40);
        Assert.Equal(100, frame.anchoredPosition.Y, 3);
        // shown: the sheet is where the frame was designed, its bottom 100 units below the screen's bottom edge
        Assert.Equal(800 - 200 + 100, document.rootVisualElement!.worldBound.y, 3);
        // Once shown, the panel keeps its designed position whatever the height.
        ui.SetScreenSize(1280, 900);
        rt.RunFrame();
        Assert.Equal(100, frame.anchoredPosition.Y, 3);

        panel.Hide(instant: true);
        // The height changed to 900 while the panel was shown, so an instant hide still uses 800,
        // the last height followed while hidden. The next frame corrects it to 900.
        Assert.Equal(800, frame.anchoredPosition.Y);
        rt.RunFrame();
        Assert.Equal(900, frame.anchoredPosition.Y);
    }
}
