/*
 * Checks the timing of the tutorial hint by reading the alpha of its WorldText while the level
 * runs. The level is started with PlayerThrowBall alone, so the ball rests and the run lasts long
 * enough to watch the fades.
 */
using Engine.Hosting;
using Engine.Rendering;

namespace Game.Tests.LevelRun;

public class TutoTextTests
{
    /// <summary>
    /// The hint starts fully transparent, so the first alpha above zero marks the start of the
    /// fade-in. Its TutoText refers to the node it sits on.
    /// </summary>
    private const string Hint = """
        { "name": "Hint", "components": [ { "type": "Engine.Rendering.WorldText", "text": "Tap the ball", "color": [0, 0, 0, 0] }, { "type": "Game.Level.TutoText", "_target": { "ref": "Hint" } } ] }
        """;

    // The run is started without a launch: the ball stays put, and must not fail meanwhile.
    private const string StillBall = LevelCourse.WideMargins + ", \"_checkBallNotMoving\": false";

    [Fact]
    public void The_hint_fades_in_over_fifteen_seconds_after_five_and_fades_out_soon_after_the_launch()
    {
        using var course = LevelCourse.Open(failFields: StillBall, extraNodes: Hint);
        var text = course.Scene.FindComponent<WorldText>()!;
        float opened = course.Now;
        course.Host.RunUntil(() => text.color.a > 0, 600);
        float shownFrom = course.Now;
        course.Host.RunUntil(() => text.color.a >= 1f, 1200);

        // started on the level's first frame, a few frames before the transition ended
        Assert.InRange(shownFrom - opened, 4f, 5f + 1f / 60f);
        Assert.InRange(course.Now - shownFrom, 15f - 2f / 60f, 15f + 2f / 60f);

        course.Host.Invoke(course.Level.PlayerThrowBall);
        // 15 frames are 0.25 s, still inside the 0.3 s wait before the fade-out.
        course.RunFrames(15);
        Assert.Equal(1f, text.color.a);
        int outFrames = course.Host.RunUntil(() => text.color.a <= 0f, 200);
        // The 15 frames already run are added back. About 138 frames are the 18 of the wait and
        // 120, or two seconds, of fading.
        Assert.InRange(15 + outFrames, 137, 140);
        Assert.Equal(new Engine.Color(0, 0, 0, 0), text.color);
    }

    [Fact]
    public void A_launch_while_the_hint_fades_in_fades_it_out_from_where_it_stands()
    {
        using var course = LevelCourse.Open(failFields: StillBall, extraNodes: Hint);
        var text = course.Scene.FindComponent<WorldText>()!;
        course.Host.RunUntil(() => text.color.a > 0, 600);
        course.RunFrames(300);
        float reached = text.color.a;
        // 300 frames are a third of the fifteen seconds; the wide range allows for a fade that is
        // not linear.
        Assert.InRange(reached, 0.05f, 0.6f);

        course.Host.Invoke(course.Level.PlayerThrowBall);
        course.RunFrames(10);

        // the fade-in stopped where it stood; the fade-out waits its 0.3 s
        Assert.Equal(reached, text.color.a, 4);
        // With the ten frames above this makes 140, the longest fade-out the test from full alpha
        // allows.
        course.RunFrames(130);
        Assert.Equal(0f, text.color.a);
    }
}
