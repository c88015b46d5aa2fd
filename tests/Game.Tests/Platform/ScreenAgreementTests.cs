using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Ui;
using Game.Level;
using Game.Puzzle;
using Game.Tests.Support;
using Game.Tests.Ui;

namespace Game.Tests.Platform;

/// <summary>
/// Headless, the camera and the UI see one screen: a point where the camera shows a block is the point where the UI
/// finds what it laid over that block, whatever size the screen is given.
/// </summary>
public class ScreenAgreementTests
{
    private const float MarkerPercent = 1f;

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1920, 1080)]
    [InlineData(1000, 800)]
    [InlineData(720, 1280)]
    public void A_tap_aimed_at_each_block_through_the_camera_lands_on_the_UI_element_laid_over_it(int width, int height)
    {
        ScreenSize? asked = width == 0 ? null : new ScreenSize(width, height);
        var size = asked ?? ScreenSize.Default;
        using var host = GameHost.Boot(screenSize: asked).RunToMainMenu();
        host.RunUntilDone(host.Start(() => host.Resolve<GameSceneService>().TestGotoLevel("SunLevel01")));
        var level = host.Find<LevelState>();
        host.RunUntil(() => level.currentState == LevelState.State.UserPlaying, 600, "the player's turn");

        var rendering = host.Runtime.Module<RenderingModule>();
        var ui = host.Runtime.Module<UiModule>();
        Assert.Equal(size, new ScreenSize(rendering.screen.width, rendering.screen.height));
        Assert.Equal(new Vector2(size.width, size.height), ui.screenSize);

        // Over every document, one small marker per block, placed by its share of the screen as the camera shows it.
        var camera = rendering.mainCamera!;
        var triggers = new List<Trigger>();
        level.node.scene.FindComponents(triggers);
        // On a tall screen the course may reach past the sides: only what the camera shows can be tapped.
        var blocks = triggers.Where(t => IsShown(camera.WorldToViewportPoint(t.node.position))).ToList();
        Assert.True(blocks.Count >= (size.width > size.height ? 3 : 1), $"{blocks.Count} of the level's {triggers.Count} blocks are shown");
        var panel = ui.GetPanel();
        var overlay = new VisualElement { name = "Markers" };
        overlay.AddStyleSheet(StyleSheet.Parse(
            $".marker {{ position: absolute; width: {MarkerPercent}%; height: {MarkerPercent}%; }}", "Markers.uss"));
        panel.AddDocumentRoot(overlay, sortOrder: int.MaxValue);
        var clicked = new List<string>();
        foreach (var block in blocks)
        {
            var share = camera.WorldToViewportPoint(block.node.position);
            var marker = new VisualElement { name = block.node.name };
            marker.AddToClassList("marker");
            marker.style.left = Length.Percent(share.X * 100f - MarkerPercent / 2);
            marker.style.top = Length.Percent(share.Y * 100f - MarkerPercent / 2);
            marker.RegisterCallback<ClickEvent>(_ => clicked.Add(marker.name));
            overlay.Add(marker);
        }
        host.RunFrames(1);

        foreach (var block in blocks)
        {
            var aim = camera.WorldToScreenPoint(block.node.position);
            var at = new Vector2(aim.X, aim.Y);
            Assert.Equal(block.node.name, panel.Pick(panel.ScreenToPanel(at))?.name);

            clicked.Clear();
            UiContent.Click(host.Runtime, at);
            Assert.Equal([block.node.name], clicked);
        }
    }

    private static bool IsShown(Vector3 share) => share.X is > 0.01f and < 0.99f && share.Y is > 0.01f and < 0.99f;
}
