/*
 * Checks AreEqualsIgnoreTime for each kind of record by building pairs that differ in one respect.
 * Frame, ball and portal trail records take their pose from a node, so the tests place nodes in a
 * bare runtime without booting the game. Paired records mostly carry different times, which shows
 * that time plays no part in the result.
 */
using System.Numerics;
using Game.Booster;
using Game.Puzzle;
using Game.Recorder;
using Game.Tests.Support;

namespace Game.Tests.Recorder;

/// <summary>When two records count as the same sample: the game's tolerances, and signals by identity.</summary>
public class RecordTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has its own runtime
    /// and Dispose ends it.
    /// </summary>
    private readonly BareRuntime _runtime = BareRuntime.WithScenes("Scenes/Test");

    public void Dispose() => _runtime.Dispose();

    private Engine.Scenes.Node At(Vector3 position, Quaternion rotation)
    {
        var node = _runtime.Runtime.scenes.CreateNode("n");
        node.SetPositionAndRotation(position, rotation);
        return node;
    }

    private static readonly Quaternion Turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);

    [Theory]
    [InlineData(0f, 0f, false, true)]
    [InlineData(9e-6f, 0f, false, true)]      // squared distance 8.1e-11: the same place
    [InlineData(1.1e-5f, 0f, false, false)]   // squared distance 1.21e-10: moved
    [InlineData(0f, 0.0005f, false, true)]    // a turn of 0.0005 rad: dot 0.99999997
    [InlineData(0f, 0.005f, false, false)]    // a turn of 0.005 rad: dot 0.999997
    [InlineData(0f, 0f, true, false)]         // the negated quaternion is the same turn but counts as different
    public void Two_poses_are_the_same_sample_within_the_game_tolerances(float move, float turn, bool negate, bool same)
    {
        var a = new FrameRecord(0f, At(Vector3.One, Turned));
        // The extra turn is multiplied onto a unit quaternion, so the dot product of the two is
        // the cosine of half the angle: 0.005 rad gives cos(0.0025), about 0.999997.
        var rotation = Turned * Quaternion.CreateFromAxisAngle(Vector3.UnitX, turn);
        if (negate) rotation = Quaternion.Negate(rotation);
        // Near 1 a float moves in steps of about 1.2e-7, fine enough for offsets of 9e-6 and
        // 1.1e-5 to stay distinct after the addition.
        var b = new FrameRecord(5f, At(Vector3.One + new Vector3(move, 0, 0), rotation));

        Assert.Equal(same, a.AreEqualsIgnoreTime(b));
        // The comparison has to give the same answer whichever record it is called on.
        Assert.Equal(same, b.AreEqualsIgnoreTime(a));
    }

    [Fact]
    public void Frame_records_are_the_same_only_with_the_very_same_signal_or_none()
    {
        var node = At(Vector3.Zero, Quaternion.Identity);
        var signal = new TriggerReactEvent(node, TriggerReactEvent.Type.StartAction, TriggerReactEvent.SubType.Rotate, Trigger.InputType.User, 3);
        // Carries the same contents as the signal but is another object, so a comparison by value
        // would wrongly match it.
        var copy = new TriggerReactEvent(signal, isReplay: false);
        var a = new FrameRecord(0f, node);
        var b = new FrameRecord(1f, node);
        Assert.True(a.AreEqualsIgnoreTime(b));

        a.RecordEvent(signal);
        Assert.True(a.hasEvent);
        Assert.False(a.AreEqualsIgnoreTime(b));
        b.RecordEvent(copy);
        Assert.False(a.AreEqualsIgnoreTime(b));
        // Replaces the copy that b held; both records now refer to one and the same signal object.
        b.RecordEvent(signal);
        Assert.True(a.AreEqualsIgnoreTime(b));
    }

    [Fact]
    public void Event_only_records_compare_their_signals_by_identity()
    {
        var node = At(Vector3.Zero, Quaternion.Identity);
        var sender = _runtime.Runtime.scenes.CreateNode("bumper").AddComponent<ProbeComponent>();
        var bump = new BoosterReactEvent(sender, BoosterReactEvent.Type.Bump, BoosterReactEvent.SubType.Top, false);
        Assert.True(new EventOnlyRecord(1f, bump).AreEqualsIgnoreTime(new EventOnlyRecord(2f, bump)));
        Assert.False(new EventOnlyRecord(1f, bump).AreEqualsIgnoreTime(new EventOnlyRecord(1f, new BoosterReactEvent(bump, false))));
        Assert.True(new EventOnlyRecord(1f).AreEqualsIgnoreTime(new EventOnlyRecord(2f)));
        // Neither record holds a signal, yet they differ because they are of different kinds.
        Assert.False(new EventOnlyRecord(1f).AreEqualsIgnoreTime(new FrameRecord(1f, node)));
    }

    /// <summary>
    /// At speed 2 a millionth allows a difference of 2e-6: 2.000001 is inside it and 2.00001 is
    /// outside. Near zero that share shrinks to almost nothing, so 1e-30 against 0 already counts
    /// as a change.
    /// </summary>
    [Theory]
    [InlineData(2f, 2.000001f, true, true, true)]   // within a millionth of the larger speed
    [InlineData(2f, 2.00001f, true, true, false)]
    [InlineData(0f, 0f, true, true, true)]
    [InlineData(0f, 1e-30f, true, true, false)]     // the absolute floor is tiny
    [InlineData(2f, 2f, true, false, false)]        // shown, then hidden
    public void Ball_records_also_compare_the_speed_and_whether_the_ball_shows(float speedA, float speedB, bool shownA, bool shownB, bool same)
    {
        var node = At(Vector3.Zero, Quaternion.Identity);
        var a = new BallFrameRecord(0f, node, speedA, shownA);
        var b = new BallFrameRecord(1f, node, speedB, shownB);
        Assert.Equal(same, a.AreEqualsIgnoreTime(b));
        // Same node and same time, but a plain frame record has no speed or visibility to compare,
        // so it cannot match a ball record.
        Assert.False(a.AreEqualsIgnoreTime(new FrameRecord(0f, node)));
    }

    [Theory]
    [InlineData(0f, true, true, true)]
    [InlineData(0.01f, true, true, false)]
    [InlineData(0f, true, false, false)]
    public void Portal_trail_records_also_compare_the_particle_turn_and_its_active_flag(float turn, bool activeA, bool activeB, bool same)
    {
        // Both records read this one node, so their poses agree and just the particle's turn or
        // flag can make them differ. A turn of 0.01 rad gives a dot of about 0.99999, too far from
        // 1 to match.
        var node = At(Vector3.Zero, Quaternion.Identity);
        var a = new PortalTrailFxFrameRecord(0f, node, Turned, activeA);
        var b = new PortalTrailFxFrameRecord(1f, node, Turned * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn), activeB);
        Assert.Equal(same, a.AreEqualsIgnoreTime(b));
    }

    /// <summary>Stands for the component that sends a booster signal.</summary>
    public sealed class ProbeComponent : Engine.Scenes.Component;
}
