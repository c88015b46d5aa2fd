/*
 * Checks how the ball's material fades to black after a failure, on a course with a BallFailFx
 * node pointed at the ball's renderer. The test sets known colours, throws the ball and fails it.
 * It then reads the material halfway through the fade and once more after its end.
 */
using Engine.Hosting;
using Engine.Rendering;
using Game.Level;
using Game.Tests.LevelRun;

namespace Game.Tests.BallPlay;

public class BallFailFxTests
{
    [Fact]
    public void A_failed_ball_turns_black_in_a_second_with_out_quart_easing()
    {
        using var course = LevelCourse.Open(extraNodes: """
            { "name": "FailFx", "components": [ { "type": "Game.Ball.BallFailFx", "_renderer": { "ref": "Ball" } } ] }
            """).RunToUserPlaying();
        var material = course.BallNode.GetComponent<MeshRenderer>()!.materials[0];
        course.Host.Invoke(() =>
        {
            material.SetColor(Material.BaseColorId, new Engine.Color(0.8f, 0.6f, 0.4f, 1f));
            material.SetColor(Material.EmissionColorId, new Engine.Color(0.4f, 0.4f, 0.4f, 1f));
        });
        course.Host.Invoke(course.Level.PlayerThrowBall);

        course.Host.Invoke(() => course.Ball.Fail(false));
        // Thirty frames are half of the one-second fade, so red should be 0.8 * 0.0625 = 0.05 and
        // emission green 0.4 * 0.0625 = 0.025.
        course.RunFrames(30);
        // out-quart at half time: 1 - 0.5^4 of the way
        Assert.Equal(0.8f * 0.0625f, material.GetColor(Material.BaseColorId).r, 3);
        Assert.Equal(0.4f * 0.0625f, material.GetColor(Material.EmissionColorId).g, 3);
        // Frame 61 lies just past the second, so the end colours are read.
        course.RunFrames(31);

        Assert.Equal(LevelState.State.Fail, course.Level.currentState);
        foreach (var id in new[] { Material.BaseColorId, Material.EmissionColorId })
        {
            var c = material.GetColor(id);
            Assert.Equal([0f, 0f, 0f, 1f], new[] { c.r, c.g, c.b, c.a }.Select(v => MathF.Round(v, 5)));
        }
    }
}
