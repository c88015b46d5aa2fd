/*
 * Checks two slow fades that accompany a level: the hint text, through its alpha, and the sun,
 * through its intensity. Both tests read the value before play begins, run the level to a known
 * state and sample it again, so the order of the steps matters.
 */
using Engine.Rendering;
using Game.Level;
using Game.Tests.Taps;

namespace Game.Tests.Effects;

[Collection(TapCollection.Name)]
public class LevelEffectsTests
{
    [Fact]
    public void The_first_level_s_hint_fades_in_through_the_taps_fades_out_at_the_launch_and_stays_out_through_the_win_and_the_replay()
    {
        using var play = PlayedLevel.Open();
        var hint = play.Node("Hint").GetComponent<WorldText>()!;
        Assert.Equal(0f, hint.color.a);
        play.RunToUserPlaying();
        play.Game.RunUntil(() => hint.color.a > 0.2f, 60 * 15, "the hint showing");

        float before = hint.color.a;
        play.Tap(PlayedLevel.Bridge);
        play.RunSeconds(1f);
        Assert.True(hint.color.a > before, "a tap stopped the hint's fade-in");

        play.PressSpace();
        play.Game.RunUntil(() => play.Level.currentState == LevelState.State.BallMoving, 10, "the launch");
        float shown = hint.color.a;
        play.RunSeconds(0.25f);
        // Exact equality: the launch stops the fade-in at once, yet the hint holds its alpha for
        // the first quarter of a second. It must be gone 2.35 s after the launch.
        Assert.Equal(shown, hint.color.a);
        play.RunSeconds(2.1f);
        Assert.Equal(0f, hint.color.a);

        play.Game.RunUntil(() => play.Level.currentState == LevelState.State.Replay, 600, "the replay");
        // Sampled each second, so a hint that came back only for part of the replay is likely to
        // be noticed.
        for (int second = 0; second < 8; second++)
        {
            play.RunSeconds(1f);
            Assert.Equal(0f, hint.color.a);
        }
        Assert.True(play.Level.playerHasWon);
    }

    [Fact]
    public void The_level_s_light_comes_up_from_dark_as_the_ball_enters()
    {
        using var play = PlayedLevel.Open();
        var light = play.Node("Sun").GetComponent<Light>()!;
        Assert.Equal(0f, light.intensity);
        play.Hud.RunToState(LevelState.State.BallEntry);
        play.RunSeconds(0.5f);
        float rising = light.intensity;
        play.RunToUserPlaying();

        // the Moon palette's strength
        Assert.Equal(0.7f, light.intensity, 4);
        // The sample taken half a second into the ball's entry must lie short of the final 0.7,
        // which shows a gradual rise and not a jump.
        Assert.InRange(rising, 0.2f, 0.69f);
    }
}
