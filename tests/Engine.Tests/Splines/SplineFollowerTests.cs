/*
 * Checks how a SplineFollower moves its node over time: playing once, looping, pausing,
 * restarting, being disabled, easing and aligning. Each test builds a FollowerRig, whose default
 * path is a line from the origin to End, sets the follower up before the first frame, then runs an
 * exact number of frames and compares the rider's position. One frame is 1/60 s of time before
 * scaling, so with a duration of 1 s each frame moves an unscaled, linear rider by 0.1 units.
 */
using System.Numerics;
using Engine.Splines;
using Engine.Tests.Physics;

namespace Engine.Tests.Splines;

public class SplineFollowerTests
{
    private static readonly Vector3 End = new(6, 0, 0);

    /// <summary>
    /// The frame count is duration / timeScale * 60: 0.5 s at half speed takes 60 frames, and 1 s
    /// at double speed takes 30.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 60)]
    [InlineData(0.3f, 1f, 18)]
    [InlineData(2.25f, 1f, 135)]
    [InlineData(0.7f, 1f, 42)]
    [InlineData(0.5f, 0.5f, 60)]
    [InlineData(1f, 2f, 30)]
    // 241 float steps of 1/60 s add up to a hair under this duration.
    [InlineData(4.016667f, 1f, 241)]
    public void Played_once_it_reaches_the_end_on_the_frame_its_duration_of_scaled_time_is_up(float duration, float timeScale, int frames)
    {
        using var rig = new FollowerRig(setup: f => f.duration = duration);
        rig.rt.time.timeScale = timeScale;

        rig.Frames(frames / 2);
        // The half is an integer division, so for 135 frames this checks frame 67, at 6 * 67 /
        // 135, about 2.98.
        Near.Equal(End * (frames / 2) / frames, rig.rider.position, 1e-3f);
        // Brings the total to one frame short of the end, where the follower must still be
        // playing; finishing a frame early or late fails the test.
        rig.Frames(frames - frames / 2 - 1);
        Assert.True(rig.follower.isPlaying);
        Near.Equal(End * (frames - 1) / frames, rig.rider.position, 1e-3f);

        rig.Frames(1);
        Near.Equal(End, rig.rider.position, 1e-5f);
        Assert.False(rig.follower.isPlaying);
        Assert.True(rig.follower.isCompleted);
        Assert.Equal(1f, rig.follower.normalizedTime);

        // A completed follower must stay at the end and not run past it or wrap round.
        rig.Frames(10);
        Near.Equal(End, rig.rider.position, 1e-5f);
    }

    [Fact]
    public void Looping_it_starts_again_from_the_beginning_and_keeps_playing()
    {
        using var rig = new FollowerRig(setup: f => { f.duration = 1f; f.loopMode = SplineLoopMode.Loop; });

        // 60 frames are exactly one lap, and a looping follower shows that moment as the start of
        // the next lap, not as the end of the last.
        rig.Frames(60);
        Near.Equal(Vector3.Zero, rig.rider.position, 1e-4f);
        Assert.True(rig.follower.isPlaying);
        rig.Frames(30);
        Near.Equal(End / 2f, rig.rider.position, 1e-3f);
        // 240 frames in all make four laps, so rounding errors must not add up to a visible drift.
        rig.Frames(150);
        Near.Equal(Vector3.Zero, rig.rider.position, 1e-3f);
        Assert.False(rig.follower.isCompleted);
    }

    [Fact]
    public void Paused_it_holds_its_place_and_resumes_where_it_was()
    {
        using var rig = new FollowerRig(setup: f => f.duration = 1f);
        rig.Frames(30);
        var held = rig.rider.position;

        rig.follower.Pause();
        // These 45 frames must not count: if time ran on while paused, the rider would be at the
        // end after Play.
        rig.Frames(45);
        Assert.Equal(held, rig.rider.position);
        Assert.False(rig.follower.isPlaying);
        Assert.Equal(0.5f, rig.follower.normalizedTime, 4);

        rig.follower.Play();
        // 30 frames before the pause and 29 after make 59, which puts the rider at 5.9, just below
        // the limit of 5.95 checked here.
        rig.Frames(29);
        Assert.True(rig.follower.isPlaying);
        Assert.True(rig.rider.position.X < End.X - 0.05f);
        rig.Frames(1);
        Near.Equal(End, rig.rider.position, 1e-5f);
        Assert.True(rig.follower.isCompleted);
    }

    [Fact]
    public void Restart_goes_back_to_the_start_at_once_and_plays_the_whole_duration_again()
    {
        using var rig = new FollowerRig(setup: f => f.duration = 1f);
        rig.Frames(40);

        rig.follower.Restart();
        // No frame has run since Restart, so the call itself must move the rider back.
        Near.Equal(Vector3.Zero, rig.rider.position, 1e-6f);
        rig.Frames(59);
        Assert.True(rig.follower.isPlaying);
        rig.Frames(1);
        Near.Equal(End, rig.rider.position, 1e-5f);

        // A completed run plays again only by a restart; play alone leaves it at the end.
        rig.follower.Play();
        rig.Frames(5);
        Assert.False(rig.follower.isPlaying);
        Near.Equal(End, rig.rider.position, 1e-5f);

        // Without autoplay, a restart goes back to the start and waits there, and it also clears
        // the completed state, so the Play below works again.
        rig.follower.Restart(autoplay: false);
        Near.Equal(Vector3.Zero, rig.rider.position, 1e-6f);
        rig.Frames(10);
        Near.Equal(Vector3.Zero, rig.rider.position, 1e-6f);
        Assert.False(rig.follower.isPlaying);
        rig.follower.Play();
        rig.Frames(15);
        Near.Equal(End / 4f, rig.rider.position, 1e-3f);
    }

    [Fact]
    public void A_disabled_follower_does_not_move_and_goes_on_from_there_when_enabled()
    {
        using var rig = new FollowerRig(setup: f => f.duration = 1f);
        rig.Frames(15);
        var held = rig.rider.position;

        rig.follower.enabled = false;
        // Time spent disabled is not made up later: 15 frames before and 15 after give 30 of 60,
        // which is the middle.
        rig.Frames(30);
        Assert.Equal(held, rig.rider.position);

        rig.follower.enabled = true;
        rig.Frames(15);
        Near.Equal(End / 2f, rig.rider.position, 1e-3f);
    }

    [Fact]
    public void Enabled_later_it_waits_at_the_start_until_restarted_then_plays_once()
    {
        // How a trail uses it: disabled when made, then enabled, set up and restarted for each flight.
        using var rig = new FollowerRig(setup: f => { f.playOnStart = false; f.enabled = false; });
        // A place off the curve, so that any write by the disabled follower would show.
        rig.rider.position = new Vector3(0, 5, 0);
        rig.Frames(3);
        Near.Equal(new Vector3(0, 5, 0), rig.rider.position, 0f);

        rig.follower.duration = 0.3f;
        rig.follower.loopMode = SplineLoopMode.Once;
        rig.follower.enabled = true;
        // The first enabled frame puts the rider on the start of the curve even though playOnStart
        // is off and nothing is playing.
        rig.Frames(1);
        Near.Equal(Vector3.Zero, rig.rider.position, 1e-6f);
        Assert.False(rig.follower.isPlaying);

        rig.follower.Restart();
        // 0.3 s is 18 frames counted from the restart, so after 17 it is still under way.
        rig.Frames(17);
        Assert.True(rig.follower.isPlaying);
        rig.Frames(1);
        Near.Equal(End, rig.rider.position, 1e-5f);
    }

    /// <summary>
    /// The values at t = 0.25 are t, t² = 0.0625, 1 - (1 - t)² = 0.4375 and 2t² = 0.125.
    /// </summary>
    [Theory]
    [InlineData(SplineEasing.Linear, 0.25f)]
    [InlineData(SplineEasing.EaseIn, 0.0625f)]
    [InlineData(SplineEasing.EaseOut, 0.4375f)]
    [InlineData(SplineEasing.EaseInOut, 0.125f)]
    public void Easing_spreads_the_progress_over_the_duration(SplineEasing easing, float progressAtAQuarter)
    {
        using var rig = new FollowerRig(setup: f => { f.duration = 2f; f.easing = easing; });

        // 30 frames of the 120 in two seconds are the quarter at which the table gives the
        // progress.
        rig.Frames(30);
        Near.Equal(End * progressAtAQuarter, rig.rider.position, 1e-3f);
        rig.Frames(90);
        Near.Equal(End, rig.rider.position, 1e-5f);
    }

    [Fact]
    public void It_follows_the_curve_in_world_space_through_the_container_transform()
    {
        // A line one unit long in the container's space, on a container moved, turned a quarter about Y and doubled.
        using var rig = new FollowerRig(Curves.BareLine(Vector3.Zero, Vector3.UnitX), f => f.duration = 1f);
        var path = rig.container.node;
        path.position = new Vector3(5, 1, 0);
        // This turn takes +X to -Z, so with the scale of 2 the line runs in the world from (5, 1,
        // 0) to (5, 1, -2).
        path.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        path.localScale = new Vector3(2f);
        // The rider sits under a parent of its own somewhere else.
        var holder = rig.rt.scenes.CreateNode("Holder");
        holder.position = new Vector3(-3, 0, 7);
        // The follower has to write a world position; if it wrote a local one, the holder's offset
        // would be added on top.
        rig.rider.SetParent(holder);

        rig.Frames(30);
        Near.Equal(new Vector3(5, 1, -1), rig.rider.position, 1e-3f);
        rig.Frames(30);
        Near.Equal(new Vector3(5, 1, -2), rig.rider.position, 1e-4f);
        // The world end less the holder's position: (5, 1, -2) - (-3, 0, 7) = (8, 1, -9).
        Near.Equal(new Vector3(8, 1, -9), rig.rider.localPosition, 1e-4f);
    }

    [Fact]
    public void Aligned_it_faces_along_the_curve_with_the_curve_up()
    {
        using var rig = new FollowerRig(Curves.QuarterCircle(3f), f => { f.duration = 1f; f.alignRotation = true; });

        rig.Frames(30);
        var p = rig.rider.position;
        // Going from +X to +Z, the direction of travel at (x, 0, z) is (-z, 0, x), square to the
        // radius.
        Near.Equal(Vector3.Normalize(new Vector3(-p.Z, 0, p.X)), rig.rider.forward, 2e-3f);
        Near.Equal(Vector3.UnitY, rig.rider.up, 1e-4f);
        rig.Frames(30);
        Near.Equal(-Vector3.UnitX, rig.rider.forward, 2e-3f);

        rig.follower.alignRotation = false;
        // With alignment off the follower must leave the rotation alone, so the check below is for
        // exact equality.
        rig.rider.rotation = Quaternion.Identity;
        rig.follower.Restart();
        rig.Frames(10);
        Assert.Equal(Quaternion.Identity, rig.rider.rotation);
    }
}
