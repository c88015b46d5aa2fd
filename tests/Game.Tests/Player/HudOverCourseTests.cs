/*
 * Opens a level with its HUD and taps three places in turn: a puzzle block, the pause button moved
 * over another block, and empty sky. Taps go in as pointer input, and the recorded signals tell
 * who heard each one. The steps share one running game, so their order matters and old records are
 * cleared before a step that expects none.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Physics;
using Engine.Scenes;
using Engine.Ui;
using Game.Bot;
using Game.Level;
using Game.Player;
using Game.Puzzle;
using Game.Session;
using Game.Tests.Taps;
using Game.Tests.UiLevel;

namespace Game.Tests.Player;

/// <summary>The first level with its HUD: the UI gets first refusal of a tap, the course the rest.</summary>
[Collection(TapCollection.Name)]
public class HudOverCourseTests
{
    [Fact]
    public void A_hud_button_over_a_block_takes_the_tap_the_block_beside_it_acts_and_empty_space_hears_nothing()
    {
        using var hud = HudHost.OpenLevel("MoonLevel01");
        hud.RunToState(LevelState.State.UserPlaying);
        var game = hud.Game;
        var clicks = game.Record<ClickFxEvent>();
        var reacts = game.Record<TriggerReactEvent>();
        var pauses = game.Record<PauseGameEvent>();
        var camera = game.Runtime.rendering.mainCamera!;
        // Drops the depth that the projection returns, since pointer input takes only two
        // coordinates.
        Vector2 Screen(Node n)
        {
            var p = camera.WorldToScreenPoint(n.position);
            return new Vector2(p.X, p.Y);
        }
        // The pointer is moved to the spot before the click, and two frames run so that the input
        // is handled before anything is asserted.
        void Tap(Vector2 at)
        {
            game.Runtime.input.InjectPointerMove(at);
            game.Runtime.input.InjectClick(MouseButton.Left, at);
            game.RunFrames(2);
        }
        var level = game.Runtime.scenes.GetSceneByPath("Scenes/Levels/MoonLevel01")!;
        // A root without such a node yields null, which OfType drops; First throws if no root has
        // one.
        var bridge = level.rootNodes.Select(r => r.Find("Bridge")).OfType<Node>().First();
        var track = level.rootNodes.Select(r => r.Find("TrackA")).OfType<Node>().First();

        // the block beside: it acts, the HUD is not involved
        Tap(Screen(bridge));
        Assert.Equal([ClickFxEvent.Type.ClickInteractive], clicks.Select(c => c.type));
        Assert.Contains(reacts, r => r.type == TriggerReactEvent.Type.StartAction);
        Assert.Empty(pauses);

        // the pause button moved over a plain block: the button alone hears the tap
        var pause = (Button)hud.Element("PauseGameButton");
        var panel = pause.panel!;
        // The button is laid out in panel coordinates, so the block's screen point is converted
        // before the shift from the button's centre is worked out.
        var over = panel.ScreenToPanel(Screen(track));
        var at = pause.worldBound.center;
        pause.style.left = Length.Px(over.X - at.X);
        pause.style.top = Length.Px(over.Y - at.Y);
        // The new offsets show in worldBound only once layout has run.
        game.RunFrames(2);
        Assert.True(pause.worldBound.Contains(over), "the pause button lies over the block");
        // The bridge's click is still on record and would fail the empty check below.
        clicks.Clear();
        Tap(Screen(track));
        Assert.Single(pauses, p => p.type == PauseGameEvent.Type.StartPause);
        Assert.Empty(clicks);

        // empty sky: nothing under the pointer, nothing hears it
        var sky = new Vector2(camera.pixelWidth * 0.5f, 4f);
        // The ray and the UI query first prove the spot empty; otherwise the silence after the tap
        // would say nothing.
        var ray = camera.ScreenPointToRay(sky);
        Assert.False(game.Runtime.physics.Raycast(ray.origin, ray.direction, out _, 1000f));
        Assert.False(game.Runtime.Module<UiModule>().IsPointerOverUi(sky));
        pauses.Clear();
        Tap(sky);
        Assert.Empty(clicks);
        Assert.Empty(pauses);
    }
}
