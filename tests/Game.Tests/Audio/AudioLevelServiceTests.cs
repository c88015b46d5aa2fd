/*
 * Checks when the level music starts and which parameter values it is given as play goes on. The
 * tests boot the game, fire events or work the session and the recorder directly, step frames, and
 * read the values back from the emitter's playing instance through Value. Frame counts matter:
 * AudioRig.Boot has already run one frame, and the playing time is normally sent about once a
 * second, so a read gives the value last sent and not the running clock.
 */
using Engine.Audio;
using Engine.Audio.Components;
using Game.Audio;
using Game.Common;
using Game.Level;
using Game.Recorder;
using Game.Session;
using Game.Tests.Support;
using Kestrelworks.Animation;

namespace Game.Tests.Audio;

public class AudioLevelServiceTests
{
    private static readonly ParameterId SoundtrackLayer = new(3105529713, 1739264105);
    private static readonly ParameterId PlayingTime = new(1850372269, 2966017450);
    private static readonly ParameterId LoopSpeed = new(4021837751, 1275906614);

    private static AudioEventEmitter Music(GameHost host) => host.Find<AudioLevelService>().GetComponent<AudioEventEmitter>()!;

    /// <summary>
    /// Fails on an unknown id instead of returning a default, because several tests expect 0 and a
    /// missing parameter would otherwise pass for it.
    /// </summary>
    private static float Value(GameHost host, ParameterId id)
    {
        Assert.True(Music(host).instance.TryGetParameterById(id, out float value), "the music has no parameter " + id);
        return value;
    }

    /// <summary>
    /// Fires the event itself, past the recorder's own speed steps, so that a test can also use
    /// values such as 2.5.
    /// </summary>
    private static void SpeedChange(GameHost host, float speed, int direction) =>
        host.Fire(new GameRecorderServiceEvent(GameRecorderServiceEvent.Type.SpeedChange, GameRecorderServiceEvent.Frame.Other, direction, speed));

    [Fact]
    public void The_music_waits_disabled_and_starts_once_the_banks_are_loaded()
    {
        // AudioRig.Boot would already run the first frame, and the disabled state before it could
        // not be seen.
        using var host = GameHost.Boot();
        var music = Music(host);
        Assert.False(music.enabled);
        Assert.False(music.isPlaying);

        host.RunFrames(1);

        Assert.True(music.enabled);
        Assert.True(music.isPlaying);
        Assert.Equal(1, host.Sounds.CountStarted("event:/Music/Level"));
        host.RunFrames(120);
        Assert.Equal(1, host.Sounds.CountStarted("event:/Music/Level"));
    }

    [Fact]
    public void A_speed_change_while_rewinding_sends_the_signed_speed_and_the_other_parameters_at_once()
    {
        using var host = AudioRig.Boot();
        host.RunFrames(30);
        // half a second in, nothing has been sent yet
        Assert.Equal(0f, Value(host, PlayingTime));

        // After 31 frames, about 0.52 s, the regular send is not yet due, so a playing time within
        // the range below comes from this event.
        SpeedChange(host, 3f, -1);

        Assert.Equal(-3f, Value(host, LoopSpeed));
        Assert.InRange(Value(host, PlayingTime), 0.45f, 0.55f);
        Assert.Equal(0f, Value(host, SoundtrackLayer));
    }

    /// <summary>
    /// Halves round to the even neighbour: 2.5 gives 2, while 3.5 gives 4 and, with direction -1,
    /// is sent as -4. At speed 0 the direction makes no difference.
    /// </summary>
    [Theory]
    [InlineData(1f, 1, 1f)]
    [InlineData(2f, -1, -2f)]
    [InlineData(0f, 1, 0f)]
    [InlineData(0f, -1, 0f)]
    [InlineData(2.5f, 1, 2f)]
    [InlineData(3.5f, -1, -4f)]
    [InlineData(1.4f, 1, 1f)]
    public void The_loop_speed_is_the_rounded_speed_signed_by_the_direction(float speed, int direction, float expected)
    {
        using var host = AudioRig.Boot();
        SpeedChange(host, speed, direction);
        Assert.Equal(expected, Value(host, LoopSpeed));
    }

    [Fact]
    public void Every_speed_change_is_sent_even_several_in_one_frame()
    {
        using var host = AudioRig.Boot();
        var sent = new List<float>();
        // subscribed after the music, so it reads what the music has just been given
        host.Signals.Subscribe<GameRecorderServiceEvent>(_ => sent.Add(Value(host, LoopSpeed)));

        host.Invoke(() =>
        {
            SpeedChange(host, 4f, 1);
            SpeedChange(host, 1f, 1);
        });
        // The subscriber samples at every recorder event, so this one adds the third entry. Its
        // speed of 0 is not passed on, and the loop speed still reads 1.
        host.Fire(new GameRecorderServiceEvent(GameRecorderServiceEvent.Type.StartPause, GameRecorderServiceEvent.Frame.Other, 1, 0f));

        Assert.Equal([4f, 1f, 1f], sent);
    }

    [Fact]
    public void The_parameters_are_sent_about_once_a_second()
    {
        using var host = AudioRig.Boot();
        // With the boot frame this makes 60 frames and still no send. Frame 62 is past the first
        // one, frame 92 still reads that same value, and frame 124 is past the second.
        host.RunFrames(59);
        Assert.Equal(0f, Value(host, PlayingTime));
        host.RunFrames(2);
        Assert.InRange(Value(host, PlayingTime), 1f, 1.05f);
        host.RunFrames(30);
        Assert.InRange(Value(host, PlayingTime), 1f, 1.05f);
        host.RunFrames(32);
        Assert.InRange(Value(host, PlayingTime), 2f, 2.1f);
    }

    [Fact]
    public void A_new_current_level_sets_its_soundtrack_and_restarts_the_playing_time()
    {
        using var host = AudioRig.Boot();
        host.RunFrames(130);
        Assert.True(Value(host, PlayingTime) > 1f);

        // No frames are stepped before the reads below, so both values have to go out with the
        // level change and not with the next regular send.
        host.Invoke(() => host.Resolve<GameSession>().SetCurrentLevelFromSceneName("SkyLevel01"));

        Assert.Equal(3f, Value(host, SoundtrackLayer));
        Assert.Equal(0f, Value(host, PlayingTime));
    }

    [Fact]
    public void A_win_holds_the_playing_time_at_zero_until_the_next_init()
    {
        using var host = AudioRig.Boot();
        AudioRig.MakeLevelCurrent(host);
        host.RunFrames(150);
        host.Fire(new WinLevelEvent(LevelMedal.Gold));
        // Long enough for two regular sends: a clock merely restarted by the win would read above
        // 1 here.
        host.RunFrames(130);
        Assert.Equal(0f, Value(host, PlayingTime));

        // another state does not release it, the next run's Init does
        host.Fire(new LevelStateEvent(null, LevelState.State.Replay));
        host.RunFrames(70);
        Assert.Equal(0f, Value(host, PlayingTime));
        host.Fire(new LevelStateEvent(null, LevelState.State.Init));
        host.RunFrames(130);
        Assert.True(Value(host, PlayingTime) > 1f);
    }

    [Fact]
    public void The_music_plays_on_through_scene_transitions()
    {
        using var host = AudioRig.Boot();
        host.Fire(new SceneTransitionAnimatorEvent(SceneTransitionAnimatorEvent.Type.StartHideScene));
        host.Fire(new SceneTransitionAnimatorEvent(SceneTransitionAnimatorEvent.Type.SceneHidden));
        host.Fire(new SceneTransitionAnimatorEvent(SceneTransitionAnimatorEvent.Type.Reload));
        host.RunFrames(10);
        Assert.True(Music(host).isPlaying);
    }

    [Fact]
    public void The_replay_controls_are_heard_in_the_loop_speed_step_by_step()
    {
        using var host = AudioRig.Boot();
        var recorder = host.Resolve<GameRecorderService>();
        var sent = new List<float>();
        host.Signals.Subscribe<GameRecorderServiceEvent>(e =>
        {
            if (e.type == GameRecorderServiceEvent.Type.SpeedChange) sent.Add(Value(host, LoopSpeed));
        });

        // fast-forward three times: 2, 3, then 4 and back to 1 within the same press
        for (int i = 0; i < 3; i++) host.Invoke(recorder.IncreaseForwardSpeed);
        Assert.Equal([2f, 3f, 4f, 1f], sent);

        // rewind: backwards at 1, then 2; a pause is 0; resuming plays forward at 1
        sent.Clear();
        host.Invoke(recorder.IncreaseRewindSpeed);
        host.Invoke(recorder.IncreaseRewindSpeed);
        // Checks only the last value and the sign of the others, so the number of events a press
        // fires is left open. The list was cleared because the forward speeds would fail the sign
        // check.
        Assert.Equal(-2f, sent[^1]);
        Assert.All(sent, v => Assert.True(v < 0));
        host.Invoke(recorder.TogglePlayPause);
        Assert.Equal(0f, Value(host, LoopSpeed));
        host.Invoke(recorder.TogglePlayPause);
        Assert.Equal(1f, Value(host, LoopSpeed));
    }
}
