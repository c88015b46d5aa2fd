/*
 * Checks the flash and the bulge that a block shows when it is tapped, and that a block which was
 * not tapped shows neither. The tests open a level, record its TriggerReactEvents, tap a block and
 * hand the recording to Watch, which waits for the block's start of action and then samples its
 * material and its BubbleModifier on each frame. The mesh test looks at the other end of the
 * bulge, the width of the mesh that is drawn.
 */
using Engine.Deformation;
using Engine.Rendering;
using Game.Common;
using Game.Level;
using Game.Puzzle;
using Game.Tests.Taps;

namespace Game.Tests.Effects;

[Collection(TapCollection.Name)]
public class BlockEffectsTests
{
    /// <summary>
    /// flashFrame counts from 0 at the first frame run after the start of action and stays -1 if no
    /// flash came.
    /// </summary>
    private sealed record Seen(int flashFrame, float deepestBulge, float brightest);

    /// <summary>From the block's start of action on, for 1.5 s: when its flash starts, its bulge at the widest (signed) and its flash at the brightest.</summary>
    private static Seen Watch(PlayedLevel play, string block, List<TriggerReactEvent> reactions)
    {
        var node = play.Node(block);
        var renderer = node.GetComponent<MeshRenderer>()!;
        var bubble = node.GetComponent<BubbleModifier>()!;
        // The recording must have begun before the tap and must hold no earlier start of action of
        // this block, or the wait ends at once on the old one.
        play.Game.RunUntil(() => reactions.Exists(r => r.type == TriggerReactEvent.Type.StartAction && r.sender == node), 10,
            "the start of action of " + block + " (" + string.Join(", ", reactions.ConvertAll(r => r.sender.name + " " + r.type)) + ")");
        int flashFrame = -1;
        float deepest = 0f, brightest = 0f;
        for (int frame = 0; frame < 90; frame++)
        {
            play.Game.RunFrames(1);
            float glow = renderer.materials[0].GetFloat(Material.WhiteEmissiveId);
            if (glow > 0f && flashFrame < 0) flashFrame = frame;
            brightest = MathF.Max(brightest, glow);
            // Compares sizes but keeps the sign: radii 0.1, -0.25, -0.1 give -0.25.
            if (MathF.Abs(bubble.radius) > MathF.Abs(deepest)) deepest = bubble.radius;
        }
        // Both effects must be back at exactly zero within the 90 frames, or the block would stay
        // lit or swollen.
        Assert.Equal(0f, renderer.materials[0].GetFloat(Material.WhiteEmissiveId));
        Assert.Equal(0f, bubble.radius);
        return new Seen(flashFrame, deepest, brightest);
    }

    /// <summary>
    /// Only the competitive tap before the launch costs a point, and its flash comes 47 frames,
    /// about 0.8 s, after the start of action. The other two cases flash at once, and the negative
    /// bulge is the inward one.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Competitive, false, 47, 0.25f)]
    [InlineData(GameMode.Chill, false, 0, 0.25f)]
    [InlineData(GameMode.Competitive, true, 0, -0.25f)]
    public void A_tapped_block_flashes_and_bulges_late_only_when_the_tap_cost_a_point_and_inwards_while_the_ball_rolls(
        GameMode mode, bool rolling, int flashFrame, float bulge)
    {
        using var play = PlayedLevel.Open(mode: mode).RunToUserPlaying();
        var reactions = play.Game.Record<TriggerReactEvent>();
        if (rolling)
        {
            play.PressSpace();
            play.Game.RunUntil(() => play.Level.currentState == LevelState.State.BallMoving, 10, "the launch");
        }

        play.Tap(PlayedLevel.Bridge);
        var seen = Watch(play, PlayedLevel.Bridge, reactions);

        // One frame of slack upwards: 47 accepts 47 or 48. A flash that never came is -1 and fails
        // in all three cases.
        Assert.InRange(seen.flashFrame, flashFrame, flashFrame + 1);
        Assert.Equal(bulge, seen.deepestBulge, 2);
        Assert.InRange(seen.brightest, 0.9f, 1f);
    }

    [Fact]
    public void A_block_s_mesh_is_drawn_bulged_while_its_bubble_is_out()
    {
        using var play = PlayedLevel.Open(mode: GameMode.Chill).RunToUserPlaying();
        var bridge = play.Node(PlayedLevel.Bridge);
        var filter = bridge.GetComponent<MeshFilter>()!;
        float rest = Width(filter.renderMesh!);

        play.Tap(PlayedLevel.Bridge);
        play.Game.RunUntil(() => bridge.GetComponent<BubbleModifier>()!.radius > 0.2f, 30, "the bulge");
        // Leaves the drawn mesh one frame to follow the radius.
        play.Game.RunFrames(1);
        Assert.True(Width(filter.renderMesh!) > rest * 1.1f, "the drawn mesh is not wider while the block bulges: " + Width(filter.renderMesh!) + " against " + rest + " at " + bridge.GetComponent<BubbleModifier>()!.radius);

        play.RunSeconds(1f);
        Assert.Equal(rest, Width(filter.renderMesh!), 4);
    }

    private static float Width(Mesh mesh) => mesh.boundsMax.X - mesh.boundsMin.X;

    [Fact]
    public void A_block_stays_still_when_another_block_acts_or_when_its_own_step_completes()
    {
        using var play = PlayedLevel.Open("MoonLevel05").RunToUserPlaying();
        var reactions = play.Game.Record<TriggerReactEvent>();
        var bridge = play.Node("Course/Bridge");
        var blocker = play.Node("Course/Blocker");

        // its top, behind the bridge that hides its middle from the camera
        play.Tap("Course/Blocker", new System.Numerics.Vector3(0f, 0.45f, 0.3f));
        var seen = Watch(play, "Course/Blocker", reactions);

        Assert.True(seen.brightest > 0.9f);
        // Shows that the blocker's action got past its start, so the bridge was also put to the
        // test by a later reaction.
        Assert.Contains(reactions, r => r.sender == blocker && r.type != TriggerReactEvent.Type.StartAction);
        Assert.Equal(0f, bridge.GetComponent<MeshRenderer>()!.materials[0].GetFloat(Material.WhiteEmissiveId));
        Assert.Null(bridge.GetComponent<MeshFilter>()!.deformedMesh);
    }
}
