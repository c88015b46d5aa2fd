/*
 * Tests the recording and replaying of a ball and the rolling sound that follows its speed.
 * MakeBall wires one ball by hand, and a test then sets velocities or states, runs frames and
 * reads the emitter back. Two states must be kept apart: r.Enter drives the recorder service,
 * while the local Enter writes the private state field of the LevelState injected into the sound.
 * A replay test that involves the sound has to put both into the replay.
 */
using System.Numerics;
using System.Reflection;
using Engine.Core;
using Engine.Hosting;
using Engine.Audio;
using Engine.Audio.Components;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Game.Ball;
using Game.Level;
using Game.Recorder;

namespace Game.Tests.Recorder;

/// <summary>The ball's recorder and its rolling sound, on a ball built by hand in the common scene.</summary>
public class BallRecordAndReplayTests
{
    /// <summary>The id of "ballSpeed" in the audio project.</summary>
    private static readonly ParameterId BallSpeed = new(2650093447, 3818115790);

    private sealed class Ball
    {
        public required Node node;
        public required Rigidbody body;
        public required MeshRenderer renderer;
        public required AudioEventEmitter emitter;
        public required BallSound sound;
        public required BallRecordAndReplay recorder;
        public required LevelState level;

        /// <summary>
        /// Null means there is no valid instance or no such parameter, which keeps a missing value
        /// distinct from 0.
        /// </summary>
        public float? Parameter => emitter.instance.isValid && emitter.instance.TryGetParameterByName("ballSpeed", out var v) ? v : null;
    }

    /// <summary>
    /// Writes private or public fields by name through reflection. A name that does not match
    /// throws, so renaming a field breaks the tests loudly instead of leaving it unset.
    /// </summary>
    private static void Set(object target, string field, object? value)
    {
        var f = target.GetType().GetField(field, BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Public)
            ?? throw new MissingFieldException(target.GetType().Name, field);
        f.SetValue(target, value);
    }

    /// <summary>A level state that never starts (its node sleeps), put in the state the test names.</summary>
    private static void Enter(Ball ball, LevelState.State state) => Set(ball.level, "_currentState", state);

    /// <summary>
    /// Order matters here: both nodes are put to sleep before their components are added, and the
    /// references and injections are set before SetActive(true), so the ball's components wake
    /// fully wired. Gravity is off, so the velocity a test sets is not changed by falling. The
    /// frame at the end lets the ball start up before it is handed over.
    /// </summary>
    private static Ball MakeBall(RecorderHost r, bool setParameterId = true)
    {
        var scenes = r.Host.Runtime.scenes;
        var scene = scenes.GetSceneByPath(Support.GameHost.CommonScene)!;
        var levelNode = scenes.CreateNode("Level", scene);
        levelNode.SetActive(false);
        var level = levelNode.AddComponent<LevelState>();

        // built asleep and wired by hand: the common scope binds no level state
        var node = scenes.CreateNode("Ball", scene);
        node.SetActive(false);
        node.AddComponent<SphereCollider>();
        var body = node.AddComponent<Rigidbody>();
        body.useGravity = false;
        node.AddComponent<MeshFilter>();
        var renderer = node.AddComponent<MeshRenderer>();
        var emitter = node.AddComponent<AudioEventEmitter>();
        emitter.eventPath = "event:/Ball/Rolling";
        var sound = node.AddComponent<BallSound>();
        r.Host.Composition.common!.Inject(sound, level);
        if (setParameterId) Set(sound, "_speedNormalizedId", BallSpeed);
        var recorder = node.AddComponent<BallRecordAndReplay>();
        Set(recorder, "_ballSound", sound);
        Set(recorder, "_rigidbody", body);
        Set(recorder, "_meshRenderer", renderer);
        r.Host.Composition.common!.Inject(recorder);
        node.SetActive(true);
        r.RunFrames(1);
        return new Ball { node = node, body = body, renderer = renderer, emitter = emitter, sound = sound, recorder = recorder, level = level };
    }

    [Fact]
    public void The_ball_is_recorded_with_its_speed_and_visibility_and_the_replay_gives_both_back()
    {
        using var r = RecorderHost.Boot();
        var ball = MakeBall(r);
        r.Enter(LevelState.State.BallMoving);
        // Step i gives the ball x = i and speed i and hides it at i = 4, so records[3] holds
        // position 4, speed 4 and a disabled renderer.
        for (int i = 1; i <= 6; i++)
        {
            ball.node.position = new Vector3(i, 0, 0);
            ball.body.velocity = new Vector3(0, 0, i);
            ball.renderer.enabled = i != 4;
            r.RunFrames(1);
        }
        r.Enter(LevelState.State.Replay);
        Assert.Equal([1f, 2f, 3f, 4f, 5f, 6f], ball.recorder.records.Take(6).Select(x => x.velocityMagnitude));
        Assert.False(ball.recorder.records[3].meshRendererEnabled);

        // A kinematic body is not moved by forces or its velocity, so the positions seen are those
        // the replay restores. Four frames reach records[3]; one more reaches records[4], which is
        // visible again with speed 5.
        ball.body.isKinematic = true;
        Enter(ball, LevelState.State.Replay);
        r.RunFrames(4);

        Assert.Equal(ball.recorder.records[3].position, ball.node.position);
        Assert.Equal(4f, ball.node.position.X);
        Assert.False(ball.renderer.enabled);
        Assert.Equal(4f, ball.sound.speed);
        r.RunFrames(1);
        Assert.True(ball.renderer.enabled);
        Assert.Equal(5f, ball.sound.speed);
    }

    [Fact]
    public void A_ball_recorder_without_its_references_says_so_once_and_stands_aside()
    {
        using var r = RecorderHost.Boot();
        var node = r.Host.Runtime.scenes.CreateNode("Ball", r.Host.Runtime.scenes.GetSceneByPath(Support.GameHost.CommonScene)!);
        var recorder = node.AddComponent<BallRecordAndReplay>();
        r.Host.Composition.common!.Inject(recorder);
        r.RunFrames(1);
        r.Enter(LevelState.State.BallMoving);
        r.RunFrames(5);

        Assert.Single(r.Host.LogLines(Engine.Core.LogLevel.Error), l => l.Contains("_ballSound, _rigidbody and _meshRenderer", StringComparison.Ordinal));
        Assert.False(recorder.enabled);
    }

    /// <summary>
    /// The parameter is the speed over 4, capped at 1: 8 / 4 = 2 becomes 1, 2 / 4 gives 0.5 and 1 /
    /// 4 gives 0.25. Three frames are run because the sound updates on every third frame.
    /// </summary>
    [Theory]
    [InlineData(8f, 1f)]    // beyond the maximum speed of 4: full
    [InlineData(2f, 0.5f)]
    [InlineData(1f, 0.25f)]
    public void While_the_ball_moves_the_sound_plays_with_its_speed_over_the_maximum(float speed, float parameter)
    {
        using var r = RecorderHost.Boot();
        var ball = MakeBall(r);
        Enter(ball, LevelState.State.BallMoving);
        ball.body.velocity = new Vector3(speed, 0, 0);
        r.RunFrames(3);

        Assert.True(ball.emitter.isPlaying);
        Assert.Equal(parameter, ball.Parameter);
    }

    [Fact]
    public void Without_a_parameter_id_in_the_level_data_the_sound_drives_the_projects_ball_speed_parameter()
    {
        // Nothing sets _speedNormalizedId here, so the sound must find the parameter itself; the
        // result, 2 / 4 = 0.5, is the same as with the id.
        using var r = RecorderHost.Boot();
        var ball = MakeBall(r, setParameterId: false);
        Enter(ball, LevelState.State.BallMoving);
        ball.body.velocity = new Vector3(2, 0, 0);
        r.RunFrames(6);

        Assert.True(ball.emitter.isPlaying);
        Assert.Equal(0.5f, ball.Parameter);
    }

    [Fact]
    public void A_ball_at_rest_stops_the_sound_and_so_does_a_state_without_motion()
    {
        using var r = RecorderHost.Boot();
        var ball = MakeBall(r);
        Enter(ball, LevelState.State.BallMoving);
        ball.body.velocity = new Vector3(2, 0, 0);
        r.RunFrames(3);
        Assert.True(ball.emitter.isPlaying);

        ball.body.velocity = Vector3.Zero;
        r.RunFrames(3);
        Assert.False(ball.emitter.isPlaying);

        // The speed is set again so that the state alone can account for the silence.
        ball.body.velocity = new Vector3(2, 0, 0);
        Enter(ball, LevelState.State.UserPlaying);
        r.RunFrames(3);
        Assert.False(ball.emitter.isPlaying);
    }

    [Fact]
    public void In_the_replay_the_sound_follows_the_restored_speed_and_a_paused_replay_is_silent()
    {
        using var r = RecorderHost.Boot();
        var ball = MakeBall(r);
        r.RecordThenReplay(30);
        Enter(ball, LevelState.State.Replay);
        // The body is at rest, so the parameter of 3 / 4 = 0.75 can come from RestoreSpeed alone.
        // Once the replay is paused, the same call leaves the speed at 0.
        ball.body.velocity = Vector3.Zero;
        ball.sound.RestoreSpeed(3f);
        r.RunFrames(3);
        Assert.True(ball.emitter.isPlaying);
        Assert.Equal(0.75f, ball.Parameter);

        r.Host.Invoke(r.Recorder.TogglePlayPause);
        ball.sound.RestoreSpeed(3f);
        r.RunFrames(3);
        Assert.Equal(0f, ball.sound.speed);
        Assert.False(ball.emitter.isPlaying);
    }

    [Fact]
    public void The_sound_is_updated_only_on_frames_whose_number_is_divisible_by_three()
    {
        using var r = RecorderHost.Boot();
        var ball = MakeBall(r);
        Enter(ball, LevelState.State.BallMoving);
        ball.body.velocity = new Vector3(1, 0, 0);
        while (r.Host.Frame % 3 != 0) r.RunFrames(1);
        r.RunFrames(3);
        Assert.Equal(0.25f, ball.Parameter);

        var changes = new List<int>();
        for (int i = 0; i < 9; i++)
        {
            // Speeds run 1, 2, 3, 4, 1 and so on, so each frame has a new value to pick up. The
            // loop starts on a multiple of three, so the changes fall at i = 2, 5 and 8 with
            // parameters 0.75, 0.5 and 0.25.
            ball.body.velocity = new Vector3(i % 4 + 1, 0, 0);
            float? before = ball.Parameter;
            r.RunFrames(1);
            if (ball.Parameter != before) changes.Add(r.Host.Frame % 3);
        }
        // Assert.All passes on an empty list, so this check is needed first.
        Assert.NotEmpty(changes);
        Assert.All(changes, f => Assert.Equal(0, f));
    }

    [Fact]
    public void Disabling_the_sound_stops_it()
    {
        using var r = RecorderHost.Boot();
        var ball = MakeBall(r);
        Enter(ball, LevelState.State.BallMoving);
        ball.body.velocity = new Vector3(2, 0, 0);
        r.RunFrames(3);
        Assert.True(ball.emitter.isPlaying);

        ball.sound.enabled = false;
        // No frame runs in between: disabling stops the sound at once rather than at its next
        // update.
        Assert.False(ball.emitter.isPlaying);
    }
}
