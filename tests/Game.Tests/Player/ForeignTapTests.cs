/*
 * Checks that a success marked on one thread does not count for a tap handled on another. The
 * course gets one extra block whose handler refuses the tap but, within the same call, has
 * DetectClickFx.ClickIsSuccess run on another thread. The tap must still be signalled as an
 * interactive click without action.
 */
using System.Numerics;
using Engine.Interaction;
using Engine.Scenes;
using Game.Player;
using Game.Tests.LevelRun;
using Game.Tests.Solver;

namespace Game.Tests.Taps;

/// <summary>A block that accepts no tap, while a game on another thread accepts one at that very moment.</summary>
public sealed class ElsewhereAcceptedTapTarget : Component, IClickFxTarget, IPointerClickHandler
{
    public bool CanInteract() => false;

    public bool OnPointerClick(PointerClick click)
    {
        // Called from inside the handler, while the outcome of this tap is still open.
        OtherThread.Run(DetectClickFx.ClickIsSuccess);
        return false;
    }
}

[Collection(TapCollection.Name)]
public class ForeignTapTests
{
    private static readonly Vector3 BlockAt = new(-1, 2, 0);

    [Fact]
    public void A_tap_accepted_by_a_game_on_another_thread_does_not_pass_for_a_success_here()
    {
        // The position repeats BlockAt, where the tap is aimed, so the two must change together.
        var block = $$"""
            { "name": "Refuser", "layer": "MovableBlock", "position": [-1, 2, 0],
              "components": [ { "type": "Engine.Physics.BoxCollider", "size": [1, 1, 1] }, { "type": "{{typeof(ElsewhereAcceptedTapTarget).FullName}}" } ] }
            """;
        using var course = LevelCourse.Open(extraNodes: block).RunToUserPlaying();
        var signals = new List<ClickFxEvent.Type>();
        course.Host.Signals.Subscribe<ClickFxEvent>(e => signals.Add(e.type));

        course.Tap(BlockAt);

        Assert.Equal([ClickFxEvent.Type.ClickInteractiveNoAction], signals);
    }
}
