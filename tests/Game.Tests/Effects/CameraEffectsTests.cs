/*
 * Follows the weights of the level camera's three post-process volumes: StuckFx for a tap without
 * energy or a block that springs back, WinFx for the win, and RewindFx for the replay buttons.
 * Each test brings the level to the moment in question, then reads the weight of the volume. The
 * first two are punches, which Watch samples frame by frame for their peak and for the weight they
 * come back to. RewindFx instead holds a steady weight that depends on the direction and speed of
 * the replay.
 */
using Engine.Rendering;
using Game.Camera;
using Game.Level;
using Game.Puzzle;
using Game.Recorder;
using Game.Tests.Support;
using Game.Tests.Taps;

namespace Game.Tests.Effects;

[Collection(TapCollection.Name)]
public class CameraEffectsTests
{
    private static PostProcessVolume Volume(PlayedLevel play, string child) =>
        play.Node("LevelCamera/" + child).GetComponent<PostProcessVolume>()!;

    /// <summary>The highest weight over the next frames, and the weight at their end.</summary>
    private static (float peak, float end) Watch(PlayedLevel play, PostProcessVolume volume, int frames)
    {
        // Starts from the present weight, so a punch that is already at its height when the watch
        // begins still counts.
        float peak = volume.weight;
        for (int i = 0; i < frames; i++)
        {
            play.Game.RunFrames(1);
            peak = MathF.Max(peak, volume.weight);
        }
        return (peak, volume.weight);
    }

    /// <summary>The gap closed under the rolling ball, as the first level's recording does: a win with gold.</summary>
    private static void PlayToTheWin(PlayedLevel play)
    {
        play.PressSpace();
        play.Game.RunUntil(() => play.Level.currentState == LevelState.State.BallMoving, 10, "the launch");
        play.Tap(PlayedLevel.Bridge);
        play.Game.RunUntil(() => play.Level.currentState == LevelState.State.PrepareReplay, 600, "the finish");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    public void A_tap_with_no_energy_left_punches_the_stuck_volume_which_comes_back_to_its_rest_weight(float rest)
    {
        var assets = TempAssets.CopyOfGame();
        // Gives the volume another rest weight in a copy of the assets. The profile's first value
        // is part of the search text to pick the right volume, and the invariant culture writes
        // 0.25 with a dot on any machine.
        if (rest != 0f) assets.Edit("Prefabs/LevelCamera.prefab", text => text.Replace(
            "\"type\": \"Engine.Rendering.PostProcessVolume\", \"weight\": 0,\n          \"profile\": { \"vignetteIntensity\": 0.75",
            "\"type\": \"Engine.Rendering.PostProcessVolume\", \"weight\": " + rest.ToString(System.Globalization.CultureInfo.InvariantCulture) + ",\n          \"profile\": { \"vignetteIntensity\": 0.75", StringComparison.Ordinal));
        using var play = PlayedLevel.Open(assets: assets).RunToUserPlaying();
        var volume = Volume(play, "StuckFx");
        // Also guards the edit above: Replace changes nothing when the text is not found, and the
        // weight would then still be 0.
        Assert.Equal(rest, volume.weight);
        var stuck = play.Game.Record<TriggerEvent>();
        // Two taps, a second apart, spend the level's two points. They must leave the volume at
        // rest, so that only the third tap can cause the punch.
        play.Tap(PlayedLevel.Bridge);
        play.RunSeconds(1f);
        play.Tap(PlayedLevel.Bridge);
        play.RunSeconds(1f);
        Assert.Equal(0, play.Score);
        Assert.Equal(rest, volume.weight);

        play.Tap(PlayedLevel.Bridge);
        Assert.True(stuck.Exists(e => e.type == TriggerEvent.Type.UserInteractWithNoActionLeft),
            string.Join(", ", stuck.ConvertAll(e => e.type.ToString())) + " in " + play.Level.currentState);
        var (peak, end) = Watch(play, volume, 30);

        // The punch adds to the rest weight instead of replacing it: from 0.25 the peak lies
        // between 1.2 and 1.25, so it is not capped at 1.
        Assert.InRange(peak, rest + 0.95f, rest + 1f);
        Assert.Equal(rest, end);
    }

    [Fact]
    public void A_block_springing_back_punches_the_stuck_volume()
    {
        using var play = PlayedLevel.Open("MoonLevel05").RunToUserPlaying();
        var volume = Volume(play, "StuckFx");
        var reactions = play.Game.Record<TriggerReactEvent>();

        // the bridge slides into the blocker, which stands in its way
        play.Tap("Course/Bridge");
        // The 60 frames have to cover the slide, the hit and the fading of the punch.
        var (peak, end) = Watch(play, volume, 60);

        Assert.Contains(reactions, r => r.type == TriggerReactEvent.Type.StartCancel);
        Assert.True(peak > 0.9f, "peak " + peak);
        Assert.Equal(0f, end);
    }

    [Fact]
    public void The_win_punches_the_win_volume_and_the_replay_buttons_tint_the_picture_the_more_the_faster()
    {
        using var play = PlayedLevel.Open().RunToUserPlaying();
        var win = Volume(play, "WinFx");
        var rewind = Volume(play, "RewindFx");
        var wins = play.Game.Record<WinLevelEvent>();
        PlayToTheWin(play);
        // The win is announced only some time after the state has changed to PrepareReplay, so the
        // punch is watched from the event on.
        play.Game.RunUntil(() => wins.Count == 1, 120, "the win");
        var (peak, end) = Watch(play, win, 60);
        Assert.True(peak > 0.9f, "peak " + peak);
        Assert.Equal(0f, end);

        play.Game.RunUntil(() => play.Level.currentState == LevelState.State.Replay, 600, "the replay");
        play.RunSeconds(3f);
        var recorder = play.Game.Resolve<GameRecorderService>();
        // Plain replay, before any button is clicked, leaves the picture untinted.
        Assert.Equal(0f, rewind.weight);
        (string button, int direction, float speed, float weight)[] steps =
        [
            ("Rewind", -1, 1, 1f / 3f), ("Rewind", -1, 2, 2f / 3f), ("Rewind", -1, 3, 1f),
            ("Forward", 1, 1, 0f), ("Forward", 1, 2, 0.5f), ("Forward", 1, 3, 1f), ("Forward", 1, 1, 0f),
            ("Rewind", -1, 1, 1f / 3f), ("Play", -1, 0, 0f),
        ];
        // The steps build on each other and must keep their order. Rewinding weighs speed / 3, so
        // speed 2 gives 2/3; forward weighs (speed - 1) / 2, so speed 2 gives 0.5 and speed 1
        // nothing. A fourth click on Forward wraps from 3 to 1, a change of direction starts at 1
        // again, and Play sets the speed to 0 but keeps the last direction.
        foreach (var (button, direction, speed, weight) in steps)
        {
            play.Hud.Click(button);
            play.RunSeconds(0.5f);
            Assert.Equal((direction, speed), (recorder.direction, recorder.speed));
            Assert.Equal(weight, rewind.weight, 4);
        }
    }
}
