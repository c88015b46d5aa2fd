using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Game.Puzzle;
using Game.Common;

namespace Game.Tests.Effects;

public class TapAllocationTests
{
    [Fact]
    public void A_players_tap_on_a_block_once_warm_allocates_nothing()
    {
        // The chill mode counts no energy, so the bridge steps on every tap.
        using var play = PlayedLevel.Open(mode: GameMode.Chill).RunToUserPlaying();
        var game = play.Game;
        // the test's own log of sounds out of the count
        game.Sounds.keepsRecords = false;
        int steps = 0;
        game.Signals.Subscribe<TriggerReactEvent>(e => { if (e.type == TriggerReactEvent.Type.ActionComplete) steps++; });
        // where the camera shows the bridge, found once: the press in one frame, the release in the next
        var camera = game.Runtime.rendering.mainCamera!;
        var screen = camera.WorldToScreenPoint(play.Node(PlayedLevel.Bridge).GetComponent<MeshRenderer>()!.bounds.center);
        var at = new Vector2(screen.X, screen.Y);
        var input = game.Runtime.input;
        void TapAndWait()
        {
            int before = steps;
            input.InjectPointerMove(at);
            input.InjectButton(MouseButton.Left, true, at);
            input.InjectButton(MouseButton.Left, false, at);
            for (int i = 0; i < 180 && steps == before; i++) game.RunFrames(1);
            game.RunFrames(30);
        }
        for (int i = 0; i < 4; i++) TapAndWait();
        int warm = steps;

        long bytes = AllocationMeter.BytesAllocatedBy(() =>
        {
            TapAndWait();
            TapAndWait();
        });

        Assert.Equal(warm + 2, steps);
        // each step fires its start and its completion: the block's own kept signals
        Assert.Equal(0, bytes);
    }
}
