/*
 * Checks AudioEventService, which listens to game signals and plays the emitter whose name matches
 * the signal's value. Most signals map straight to "SFX/" plus that name, with a sub-value passed
 * on as a label. Portals, the energy effect, the throw reminder and scene transitions also stop or
 * swap other sounds. Tests boot a host through AudioRig or GameHost, fire signals on it and
 * compare what was recorded after a mark: Started lists the starts, Journal the starts and stops
 * in order. Failures of single emitters must end up in the log and leave later sounds working.
 */
using Engine.Application;
using Engine.Audio.Output;
using Engine.Core;
using Game.Audio;
using Game.Booster;
using Game.Common;
using Game.Level;
using Game.Player;
using Game.Puzzle;
using Game.Session;
using Game.Tests.Support;
using Game.Ui;
using Kestrelworks.Animation;
using Kestrelworks.Scenes;

namespace Game.Tests.Audio;

public class AudioEventServiceTests
{
    /// <summary>
    /// Each row holds a signal, the event it must start, and the parameter and label expected on
    /// it, or nulls where there is no sub-value. The triggers and boosters are null because the
    /// sound depends on the type and sub-type alone. A signal of a new type also needs a case in
    /// Fire.
    /// </summary>
    public static TheoryData<object, string, string?, string?> Signals => new()
    {
        { new ClickFxEvent(ClickFxEvent.Type.Click), "SFX/Click", null, null },
        { new ClickFxEvent(ClickFxEvent.Type.ClickBallNoAction), "SFX/ClickBallNoAction", null, null },
        { new TriggerReactEvent(null!, TriggerReactEvent.Type.StartAction, TriggerReactEvent.SubType.SlowRotate, Trigger.InputType.User, 1), "SFX/StartAction", "subType", "SlowRotate" },
        { new TriggerReactEvent(null!, TriggerReactEvent.Type.ActionComplete, TriggerReactEvent.SubType.Translate, Trigger.InputType.Collision, 2), "SFX/ActionComplete", "subType", "Translate" },
        { new TriggerReactEvent(null!, TriggerReactEvent.Type.StartCancel, TriggerReactEvent.SubType.Rotate, Trigger.InputType.Replay, 3), "SFX/StartCancel", "subType", "Rotate" },
        { new BoosterReactEvent(null!, BoosterReactEvent.Type.Bump, BoosterReactEvent.SubType.Side, false), "SFX/Bump", "subType", "Side" },
        { new BoosterReactEvent(null!, BoosterReactEvent.Type.Bump, BoosterReactEvent.SubType.Top, true), "SFX/Bump", "subType", "Top" },
        { new EnergyFxAnimatorEvent(EnergyFxAnimatorEvent.Type.EnergyAnimationStart, EnergyFxAnimatorEvent.SubType.IncreaseEnergy), "SFX/EnergyAnimationStart", "subType", "IncreaseEnergy" },
        { new WinLevelEvent(LevelMedal.Silver), "SFX/Win", "medal", "Silver" },
        { new WinLevelEvent(LevelMedal.None), "SFX/Win", "medal", "None" },
        { new ClickButtonUiEvent(), "SFX/ClickButtonUi", null, null },
        { new SceneTransitionAnimatorEvent(SceneTransitionAnimatorEvent.Type.Reload), "SFX/Reload", null, null },
        { new SceneTransitionAnimatorEvent(SceneTransitionAnimatorEvent.Type.StartHideScene), "SFX/StartHideScene", null, null },
        { new LevelStateEvent(null, LevelState.State.Fail), "SFX/Fail", null, null },
    };

    [Theory]
    [MemberData(nameof(Signals))]
    public void A_signal_plays_the_event_of_its_value_name_with_its_sub_value_as_a_label(object signal, string expected, string? parameter, string? label)
    {
        using var host = AudioRig.Boot();
        // Done before the mark is taken, so whatever this sets off is not counted as the signal's
        // sound.
        AudioRig.MakeLevelCurrent(host);
        int from = host.Sounds.records.Count;

        Fire(host, signal);

        // The list must match in full, so an extra sound fails the test just as a missing one
        // does.
        Assert.Equal([expected], host.Sounds.Started(from));
        if (parameter is not null) Assert.Equal(label, host.Sounds.LastStart(expected).Label(parameter));
        Assert.Empty(host.LogLines(LogLevel.Warning));
    }

    [Fact]
    public void Sub_values_change_from_one_signal_to_the_next_on_the_same_emitter()
    {
        using var host = AudioRig.Boot();
        AudioRig.MakeLevelCurrent(host);
        // Both bumps play through one emitter, so a label left over from the first would show up
        // on the second.
        host.Fire(new BoosterReactEvent(null!, BoosterReactEvent.Type.Bump, BoosterReactEvent.SubType.Top, false));
        host.Fire(new BoosterReactEvent(null!, BoosterReactEvent.Type.Bump, BoosterReactEvent.SubType.Side, false));
        host.Fire(new WinLevelEvent(LevelMedal.Gold));

        // Reads the label from each start record, since the emitter itself keeps just the last
        // one.
        var bumps = host.Sounds.records.Where(r => r.kind == SoundEventRecordKind.Started && r.eventPath == "event:/SFX/Bump").Select(r => r.Label("subType"));
        Assert.Equal(["Top", "Side"], bumps);
        Assert.Equal("Gold", host.Sounds.LastStart("SFX/Win").Label("medal"));
    }

    [Fact]
    public void Names_without_an_emitter_are_ignored_silently_and_a_disabled_service_plays_nothing()
    {
        using var host = AudioRig.Boot();
        AudioRig.MakeLevelCurrent(host);
        int from = host.Sounds.records.Count;

        // the project gives these no sound: nothing is heard and nothing is said
        host.Fire(new SceneServiceEvent(SceneServiceEvent.Type.Loaded, "Scenes/MainMenu"));
        host.Fire(new SceneTransitionAnimatorEvent(SceneTransitionAnimatorEvent.Type.SceneVisible));
        host.Fire(new LevelStateEvent(null, LevelState.State.UserPlaying));
        // This one does have an emitter. Its start shows that the service was listening while the
        // three signals before it stayed silent.
        host.Fire(new EnergyFxAnimatorEvent(EnergyFxAnimatorEvent.Type.EnergyAnimationStart, EnergyFxAnimatorEvent.SubType.DecreaseEnergy));
        Assert.Equal(["SFX/EnergyAnimationStart"], host.Sounds.Started(from));

        host.Find<AudioEventService>().enabled = false;
        host.Fire(new ClickFxEvent(ClickFxEvent.Type.Click));
        host.Fire(new WinLevelEvent(LevelMedal.Gold));
        // The list is unchanged: neither the click nor the win was heard while the service was
        // disabled.
        Assert.Equal(["SFX/EnergyAnimationStart"], host.Sounds.Started(from));
        Assert.Empty(host.LogLines(LogLevel.Warning));
    }

    [Fact]
    public void The_start_event_plays_once_on_the_first_frame()
    {
        using var host = GameHost.Boot();
        // Booting alone is silent; the sound waits for the first frame.
        Assert.Equal(0, host.Sounds.CountStarted("event:/Start"));
        host.RunFrames(1);
        Assert.Equal(1, host.Sounds.CountStarted("event:/Start"));
        // Half a second of further frames must not repeat it.
        host.RunFrames(30);
        Assert.Equal(1, host.Sounds.CountStarted("event:/Start"));
    }

    [Fact]
    public void A_portal_plays_its_start_then_its_end_which_cuts_the_start()
    {
        using var host = AudioRig.Boot();
        int from = host.Sounds.records.Count;

        host.Fire(Portal(BoosterReactEvent.SubType.StartTeleportation));
        host.Fire(Portal(BoosterReactEvent.SubType.EndTeleportation));

        // Portal events join type and sub-type into the name, PortalGate + StartTeleportation,
        // where other boosters send the sub-type as a label. The stop comes before the end sound
        // starts, so the two do not overlap.
        Assert.Equal(["Started SFX/PortalGateStartTeleportation", "Stopped SFX/PortalGateStartTeleportation", "Started SFX/PortalGateEndTeleportation"], host.Sounds.Journal(from));
    }

    [Fact]
    public void A_rewinding_replay_swaps_the_portal_sounds()
    {
        using var host = AudioRig.Boot();
        // Fired while time still runs forwards, so the start sound is playing when the rewind
        // begins.
        host.Fire(Portal(BoosterReactEvent.SubType.StartTeleportation));
        AudioRig.Rewind(host, presses: 2);
        int from = host.Sounds.records.Count;

        // backwards, the gate's start is where the ball comes out
        host.Fire(Portal(BoosterReactEvent.SubType.StartTeleportation));
        // In a rewind the start signal acts as the end: it cuts the running start sound and plays
        // the end sound.
        Assert.Equal(["Stopped SFX/PortalGateStartTeleportation", "Started SFX/PortalGateEndTeleportation"], host.Sounds.Journal(from));

        from = host.Sounds.records.Count;
        host.Fire(Portal(BoosterReactEvent.SubType.EndTeleportation));
        // The end signal now plays the start sound. No stop is recorded with it, since a start
        // does not cut an end.
        Assert.Equal(["Started SFX/PortalGateStartTeleportation"], host.Sounds.Journal(from));

        // Back in forward play the mapping is the usual one again, and the start sound left from
        // the rewind is cut by the end.
        AudioRig.PlayForward(host);
        from = host.Sounds.records.Count;
        host.Fire(Portal(BoosterReactEvent.SubType.EndTeleportation));
        Assert.Equal(["Stopped SFX/PortalGateStartTeleportation", "Started SFX/PortalGateEndTeleportation"], host.Sounds.Journal(from));
    }

    [Fact]
    public void The_end_of_the_energy_effect_stops_its_start_before_playing_its_end()
    {
        using var host = AudioRig.Boot();
        int from = host.Sounds.records.Count;

        host.Fire(new EnergyFxAnimatorEvent(EnergyFxAnimatorEvent.Type.EnergyAnimationStart, EnergyFxAnimatorEvent.SubType.DecreaseEnergy));
        host.Fire(new EnergyFxAnimatorEvent(EnergyFxAnimatorEvent.Type.EnergyAnimationEnd, EnergyFxAnimatorEvent.SubType.DecreaseEnergy));

        // As with portals, the stop is recorded between the two starts.
        Assert.Equal(["Started SFX/EnergyAnimationStart", "Stopped SFX/EnergyAnimationStart", "Started SFX/EnergyAnimationEnd"], host.Sounds.Journal(from));
        // The sub-value goes to the end sound as well, not just to the start.
        Assert.Equal("DecreaseEnergy", host.Sounds.LastStart("SFX/EnergyAnimationEnd").Label("subType"));
    }

    /// <summary>
    /// The reminder needs three things together: a score of zero or less, competitive mode, and a
    /// state before the ball is launched. The rows that expect none break one condition each: score
    /// 1, chill mode, then the states BallMoving and Replay. The row with -1 shows that the test is
    /// not for exactly zero.
    /// </summary>
    [Theory]
    [InlineData(LevelState.State.UserPlaying, GameMode.Competitive, 0, true)]
    [InlineData(LevelState.State.Init, GameMode.Competitive, 0, true)]
    [InlineData(LevelState.State.BallEntry, GameMode.Competitive, -1, true)]
    [InlineData(LevelState.State.BallAboutToEnter, GameMode.Competitive, 0, true)]
    [InlineData(LevelState.State.UserPlaying, GameMode.Competitive, 1, false)]
    [InlineData(LevelState.State.UserPlaying, GameMode.Chill, 0, false)]
    [InlineData(LevelState.State.BallMoving, GameMode.Competitive, 0, false)]
    [InlineData(LevelState.State.Replay, GameMode.Competitive, 0, false)]
    public void Running_out_of_energy_before_the_launch_reminds_the_player_to_throw_the_ball(LevelState.State state, GameMode mode, int score, bool reminded)
    {
        using var host = AudioRig.Boot();
        var level = AudioRig.LoadLevel(host, mode);
        AudioRig.Enter(host, level, state);
        // Counted after the level is loaded and the state entered, so a reminder from those steps
        // would not be taken for this one.
        int before = host.Sounds.CountStarted("event:/SFX/PlayerHaveToThrowBallStart");

        host.Fire(new CurrentScoreChangedEvent(score));

        // With a score of 0 in UserPlaying the count rises by one; with a score of 1 it stays as
        // it was.
        Assert.Equal(reminded ? before + 1 : before, host.Sounds.CountStarted("event:/SFX/PlayerHaveToThrowBallStart"));
    }

    [Fact]
    public void Before_any_level_state_a_score_of_zero_plays_nothing()
    {
        using var host = AudioRig.Boot();
        int from = host.Sounds.records.Count;
        // Zero would call for the reminder in a level, but no level has been loaded here and so
        // there is no state to judge by.
        host.Fire(new CurrentScoreChangedEvent(0));
        Assert.Empty(host.Sounds.Started(from));
    }

    [Fact]
    public void A_state_in_which_the_player_can_act_hushes_the_reminder_before_its_own_sound()
    {
        using var host = AudioRig.Boot();
        var level = AudioRig.LoadLevel(host);
        int from = host.Sounds.records.Count;

        // Throwing the ball takes the level to BallMoving, whose signal brings both sounds.
        host.Invoke(level.PlayerThrowBall);

        // The hush is an event of its own and must come first; the state's own sound follows.
        Assert.Equal(["SFX/PlayerHaveToThrowBallStop", "SFX/BallMoving"], host.Sounds.Started(from));

        // a state in which the player cannot act plays its own sound alone
        from = host.Sounds.records.Count;
        // Fail comes without the hush, which shows that the hush depends on the state and is not
        // sent at every change.
        AudioRig.Enter(host, level, LevelState.State.Fail);
        Assert.Equal(["SFX/Fail"], host.Sounds.Started(from));
    }

    [Fact]
    public void The_hush_ends_a_reminder_that_is_still_playing()
    {
        using var host = AudioRig.Boot();
        var level = AudioRig.LoadLevel(host);
        AudioRig.Enter(host, level, LevelState.State.UserPlaying);
        // Starts the reminder, in a competitive state with no energy left. The mark below is taken
        // while it is still sounding.
        host.Fire(new CurrentScoreChangedEvent(0));
        int from = host.Sounds.records.Count;

        host.Invoke(level.PlayerThrowBall);

        // The running reminder is stopped first, then the hush event plays, then the sound of the
        // new state.
        Assert.Equal(["Stopped SFX/PlayerHaveToThrowBallStart", "Started SFX/PlayerHaveToThrowBallStop", "Started SFX/BallMoving"], host.Sounds.Journal(from));
    }

    [Fact]
    public void Transition_steps_after_the_hide_silence_the_loops_whatever_their_count()
    {
        // The added emitter hangs under the audio node and carries the last part of its path as
        // its name, which is how the next line finds it.
        using var host = AudioRig.Boot(h => AudioRig.AddEmitter(h, "event:/Ball/Rolling", loop: true));
        var loop = AudioRig.AudioNode(host).Find("Rolling")!.GetComponent<AudioEmitter>()!;
        loop.SafePlay();
        // Brings the count to 2, so that an ordinary stop would leave the loop playing.
        loop.SafePlay();

        host.Fire(new SceneTransitionAnimatorEvent(SceneTransitionAnimatorEvent.Type.StartHideScene));
        // The start of the hide leaves loops alone: the old screen is still in view.
        Assert.True(loop.isPlaying);
        Assert.Equal(2, loop.playCounter);

        // Once the scene is hidden the loop is stopped by force, and its count goes from 2 to 0 in
        // one step.
        host.Fire(new SceneTransitionAnimatorEvent(SceneTransitionAnimatorEvent.Type.SceneHidden));
        Assert.False(loop.isPlaying);
        Assert.Equal(0, loop.playCounter);
        // the music is no effect of the service: it plays on
        Assert.True(host.Find<AudioLevelService>().GetComponent<Engine.Audio.Components.AudioEventEmitter>()!.isPlaying);
    }

    [Fact]
    public void An_emitter_of_an_event_the_project_lacks_logs_the_failure_and_play_goes_on()
    {
        // The service finds an emitter for this name, so it tries to play it; the failure comes
        // from the missing event, not from a missing emitter.
        using var host = AudioRig.Boot(h => AudioRig.AddEmitter(h, "event:/SFX/Init"));
        host.Fire(new LevelStateEvent(null, LevelState.State.Init));
        host.Fire(new ClickFxEvent(ClickFxEvent.Type.Click));

        // One warning for one attempt. It names the event path, so the emitter can be found from
        // the log.
        var warning = Assert.Single(host.LogLines(LogLevel.Warning));
        Assert.StartsWith("Failed to Play sound ", warning, StringComparison.Ordinal);
        Assert.Contains("event:/SFX/Init", warning, StringComparison.Ordinal);
        // The click after the failure is heard, so the error did not leave the service's handler
        // or end its subscriptions.
        Assert.Equal(1, host.Sounds.CountStarted("event:/SFX/Click"));
    }

    [Fact]
    public void Any_error_of_an_emitter_is_logged_as_a_failed_sound_and_the_next_sounds_play()
    {
        using var host = AudioRig.Boot(h =>
        {
            // The broken emitter is put on a child of the service's own node, where the service
            // looks for its emitters.
            var service = h.Find<AudioEventService>().node;
            var node = h.Runtime.scenes.CreateNode("Init", service.scene, service);
            node.AddComponent<BrokenEmitter>().eventPath = "event:/SFX/Init";
        });

        host.Fire(new LevelStateEvent(null, LevelState.State.Init));
        host.Fire(new ClickFxEvent(ClickFxEvent.Type.Click));

        var warning = Assert.Single(host.LogLines(LogLevel.Warning));
        // The log line is a fixed start plus the exception's message, with no type name or stack.
        Assert.Equal("Failed to Play sound " + BrokenEmitter.Message, warning);
        Assert.Equal(1, host.Sounds.CountStarted("event:/SFX/Click"));
    }

    /// <summary>An emitter whose engine side breaks with an error the audio layer never names.</summary>
    private sealed class BrokenEmitter : AudioEmitter
    {
        /// <summary>
        /// Shared with the assertion above, so the logged text and the thrown text cannot drift
        /// apart.
        /// </summary>
        public const string Message = "the voice table is gone";

        /// <summary>
        /// Throws an exception type unrelated to audio, which shows that the service's handling is
        /// not limited to audio errors.
        /// </summary>
        public override void Play() => throw new NullReferenceException(Message);
    }

    [Fact]
    public void Two_emitters_of_one_event_are_reported_and_the_first_one_plays()
    {
        // Declared outside the callback so that the emitter made during the boot can be checked
        // afterwards.
        AudioEmitter? second = null;
        using var host = AudioRig.Boot(h => second = AudioRig.AddEmitter(h, "event:/SFX/Click"));

        // The error names the shared event path and the node Audio/Click, so the clash can be
        // found in the scene.
        var error = Assert.Single(host.LogLines(LogLevel.Error));
        Assert.Contains("event:/SFX/Click", error, StringComparison.Ordinal);
        Assert.Contains("Audio/Click", error, StringComparison.Ordinal);
        host.Fire(new ClickFxEvent(ClickFxEvent.Type.Click));
        Assert.Equal(1, host.Sounds.CountStarted("event:/SFX/Click"));
        // The count of one start could come from either emitter; this shows that it was not the
        // added one.
        Assert.False(second!.isPlaying);
    }

    [Fact]
    public void Destroyed_service_stops_listening()
    {
        using var host = AudioRig.Boot();
        var bus = host.Signals;
        // Other objects may listen to clicks too, so the test compares before and after instead of
        // expecting zero.
        int listeners = bus.SubscriberCount<ClickFxEvent>();
        // Takes effect within the call, so the counts can be read without running a frame.
        host.Runtime.scenes.DestroyImmediate(AudioRig.AudioNode(host));

        Assert.Equal(listeners - 1, bus.SubscriberCount<ClickFxEvent>());
        // The service was the sole listener for this signal, so none is left.
        Assert.Equal(0, bus.SubscriberCount<SceneServiceEvent>());
        int from = host.Sounds.records.Count;
        // Firing with the listener gone must neither throw nor start a sound.
        host.Fire(new ClickButtonUiEvent());
        Assert.Empty(host.Sounds.Started(from));
    }

    /// <summary>
    /// Builds a portal signal without a booster; the tests vary the sub-type alone.
    /// </summary>
    private static BoosterReactEvent Portal(BoosterReactEvent.SubType subType) => new(null!, BoosterReactEvent.Type.PortalGate, subType, false);

    /// <summary>
    /// Gives a signal from the table its own static type again before firing. Subscriptions are
    /// kept by signal type, as SubscriberCount shows, so a value passed on as plain object would
    /// not be matched to its listeners.
    /// </summary>
    private static void Fire(GameHost host, object signal)
    {
        switch (signal)
        {
            case ClickFxEvent s: host.Fire(s); break;
            case TriggerReactEvent s: host.Fire(s); break;
            case BoosterReactEvent s: host.Fire(s); break;
            case EnergyFxAnimatorEvent s: host.Fire(s); break;
            case WinLevelEvent s: host.Fire(s); break;
            case ClickButtonUiEvent s: host.Fire(s); break;
            case SceneTransitionAnimatorEvent s: host.Fire(s); break;
            case LevelStateEvent s: host.Fire(s); break;
            // A row whose type has no case fails here with the type's name, instead of passing or
            // failing later as a silent signal.
            default: throw new ArgumentException("No such signal in this test: " + signal.GetType().Name);
        }
    }
}
