using System.Numerics;
using static Game.Tests.Boosters.BoosterCourse;

namespace Game.Tests.Boosters;

/// <summary>What tells the player which way an element sends the ball: its gliding arrows.</summary>
public class DirectionCueTests
{
    [Fact]
    public void A_boost_pads_arrows_glide_along_its_direction_evenly_spaced_and_come_round_again()
    {
        using var course = Of("""{ "template": "Prefabs/Course/BoosterAdd", "name": "Pad", "position": [0, 0, 0] }""");
        var arrows = course.Node("Pad/Arrows").children;
        float[] Xs() => arrows.Select(a => a.localPosition.X).ToArray();
        var before = Xs();

        course.Host.RunFrames(30);
        var later = Xs();
        // Half a second at 0.5 units per second: a quarter unit along +x, unless an arrow came round to the start.
        for (int i = 0; i < arrows.Count; i++)
        {
            float moved = later[i] - before[i];
            Assert.True(MathF.Abs(moved - 0.25f) < 1e-3f || MathF.Abs(moved - 0.25f + 0.8f) < 1e-3f, $"arrow {i} moved {moved}");
            Assert.InRange(later[i], -0.4f, 0.4f);
        }
        var sorted = later.Order().ToArray();
        Assert.True(MathF.Abs(sorted[1] - sorted[0] - 0.8f / 3) < 1e-3f && MathF.Abs(sorted[2] - sorted[1] - 0.8f / 3) < 1e-3f, "evenly spaced: " + string.Join(", ", sorted));
    }
}
