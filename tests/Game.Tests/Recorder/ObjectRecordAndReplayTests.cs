/*
 * Drives the block and booster recorders inside a booted game by firing level states and running
 * whole frames. Entering BallMoving starts a recording, Fail or Replay ends it, and Replay also
 * plays it back from its start. The tests then read the component's records, the pose of its node
 * or the signals heard on the bus. Many of them set the node's position to the frame number, so a
 * recorded or restored position tells which sample it came from.
 */
using System.Numerics;
using Engine.Composition;
using Game.Booster;
using Game.Level;
using Game.Puzzle;
using Game.Recorder;

namespace Game.Tests.Recorder;

/// <summary>The block and booster components: sampling with its spacing and compression, captured signals and their replay.</summary>
public class ObjectRecordAndReplayTests
{
    /// <summary>
    /// Adds the frame length one frame at a time in float, since the tests compare times exactly
    /// and a product such as 10 * Frame can round differently from the running sum.
    /// </summary>
    private static float At(int frames)
    {
        float t = 0f;
        for (int i = 0; i < frames; i++) t += RecorderHost.Frame;
        return t;
    }

    /// <summary>
    /// The single frame lets the new component start before a test enters a state. The caller owns
    /// the returned host and has to dispose it, which also ends the block.
    /// </summary>
    private static (RecorderHost r, ObjectRecordAndReplay block) WithBlock()
    {
        var r = RecorderHost.Boot();
        var block = r.Add<ObjectRecordAndReplay>("Block");
        r.RunFrames(1);
        return (r, block);
    }

    /// <summary>
    /// Builds a live signal, not flagged as replay; the sender decides whether a block takes it for
    /// its own.
    /// </summary>
    private static TriggerReactEvent Step(Engine.Scenes.Node sender, TriggerReactEvent.Type type = TriggerReactEvent.Type.StartAction, int actionId = 1) =>
        new(sender, type, TriggerReactEvent.SubType.Translate, Trigger.InputType.User, actionId);

    /// <summary>
    /// Frames 1 and 2 give a sample each, and frame 3 gives the third, whose time then moves on
    /// with every still frame up to 10. Ending the run adds the final record at the same playhead,
    /// hence At(10) twice.
    /// </summary>
    [Fact]
    public void A_still_node_keeps_two_samples_a_third_stretched_to_the_last_sample_and_the_final_record()
    {
        var (r, block) = WithBlock();
        using var _ = r;
        r.Enter(LevelState.State.BallMoving);
        r.RunFrames(10);
        r.Enter(LevelState.State.Fail);

        Assert.Equal([At(1), At(2), At(10), At(10)], block.records.Select(x => x.time));
    }

    [Fact]
    public void A_moving_node_is_sampled_every_frame_and_a_stop_in_the_middle_is_compressed()
    {
        var (r, block) = WithBlock();
        using var _ = r;
        r.Enter(LevelState.State.BallMoving);
        for (int i = 1; i <= 5; i++)
        {
            block.node.position = new Vector3(i, 0, 0);
            r.RunFrames(1);
        }
        // Frames 6 to 11 are still: frame 6 adds a second record at x = 5, frame 7 a third, and
        // that one is stretched to frame 11. It has index 6, after the five moves and the second
        // still sample.
        r.RunFrames(6);
        block.node.position = new Vector3(9, 0, 0);
        r.RunFrames(1);
        r.Enter(LevelState.State.Replay);

        // Five moves, the still stretch at x = 5 as three samples (two more plus the stretched one), the last move, the final record.
        Assert.Equal([1f, 2f, 3f, 4f, 5f, 5f, 5f, 9f, 9f], block.records.Select(x => x.position.X));
        Assert.Equal(At(11), block.records[6].time);
        Assert.Equal(At(12), block.records[^1].time);
    }

    [Fact]
    public void A_second_recording_refills_the_records_of_the_first_and_keeps_only_its_own_poses_and_signals()
    {
        var (r, block) = WithBlock();
        using var _ = r;
        var pool = r.Recorder.RecordPool<FrameRecord>();
        r.Enter(LevelState.State.BallMoving);
        for (int i = 1; i <= 20; i++)
        {
            block.node.position = new Vector3(i, 0, 0);
            r.RunFrames(1);
        }
        // Leaves a signal in one record of the first run, so the second run shows whether a reused
        // record still carries it.
        r.Host.Fire(Step(block.node));
        r.Enter(LevelState.State.Fail);
        int made = pool.madeCount;

        r.Enter(LevelState.State.BallMoving);
        for (int i = 1; i <= 20; i++)
        {
            block.node.position = new Vector3(-i, 0, 0);
            r.RunFrames(1);
        }
        r.Enter(LevelState.State.Replay);

        // The first run needed 22 records (20 samples, the signal, the final one) and the second
        // needs 21, so the pool has no reason to make another.
        Assert.Equal(made, pool.madeCount);
        Assert.Equal(Enumerable.Range(1, 20).Select(i => -(float)i).Append(-20f), block.records.Select(x => x.position.X));
        Assert.All(block.records, x => Assert.Null(x.originalEvent));
        Assert.All(block.records, x => Assert.Null(x.replayEvent));
        // The replay jumps to the second run's poses only.
        block.node.position = new Vector3(100, 0, 0);
        // Five replay frames bring the playhead to the fifth sample, x = -5; a record left over
        // from the first run would give a positive x.
        r.RunFrames(5);
        Assert.Equal(new Vector3(-5, 0, 0), block.node.position);
    }

    [Fact]
    public void A_destroyed_block_gives_its_records_back_and_the_next_block_records_with_them()
    {
        var (r, block) = WithBlock();
        using var _ = r;
        var pool = r.Recorder.RecordPool<FrameRecord>();
        r.Enter(LevelState.State.BallMoving);
        for (int i = 1; i <= 30; i++)
        {
            block.node.position = new Vector3(i, 0, 0);
            r.RunFrames(1);
        }
        r.Enter(LevelState.State.Replay);
        int made = pool.madeCount;

        r.Host.Runtime.scenes.DestroyImmediate(block.node);
        // As many free records as were ever made means that none is still held: the 30 samples and
        // the final record are all back.
        Assert.Equal(made, pool.freeCount);

        var next = r.Add<ObjectRecordAndReplay>("Next");
        r.RunFrames(1);
        // The level still stands in Replay from the first run, so it passes through Fail before
        // the next recording begins.
        r.Enter(LevelState.State.Fail);
        r.Enter(LevelState.State.BallMoving);
        for (int i = 1; i <= 30; i++)
        {
            next.node.position = new Vector3(0, i, 0);
            r.RunFrames(1);
        }
        r.Enter(LevelState.State.Fail);
        Assert.Equal(made, pool.madeCount);
        // 30 moves and the final record, the same number the destroyed block gave back, so the
        // pool can serve them without making more.
        Assert.Equal(31, next.records.Count);
        Assert.Equal(30f, next.records[^1].position.Y);
    }

    [Fact]
    public void Samples_less_than_a_61st_of_a_second_apart_are_dropped()
    {
        var (r, block) = WithBlock();
        using var _ = r;
        // At half speed a frame is 1/120 s of playhead: every other sample goes.
        r.Host.Runtime.time.timeScale = 0.5f;
        r.Enter(LevelState.State.BallMoving);
        for (int i = 1; i <= 6; i++)
        {
            block.node.position = new Vector3(i, 0, 0);
            r.RunFrames(1);
        }
        // Positions 1, 3 and 5 lie 2/120 s apart, just over 1/61 s, and are kept; 2 and 4 come
        // 1/120 s after a kept sample and are dropped. Position 6 is also too close, but the final
        // record is written whatever the spacing.
        r.Enter(LevelState.State.Fail);

        Assert.Equal([1f, 3f, 5f, 6f], block.records.Select(x => x.position.X));
    }

    [Fact]
    public void A_new_recording_replaces_the_last_one()
    {
        var (r, block) = WithBlock();
        using var _ = r;
        r.Enter(LevelState.State.BallMoving);
        r.RunFrames(20);
        r.Enter(LevelState.State.Fail);
        r.Enter(LevelState.State.BallMoving);
        // The old records go as soon as the state is entered, before any frame runs; the two
        // frames that follow then give one sample each.
        Assert.Empty(block.records);
        r.RunFrames(2);
        Assert.Equal(2, block.records.Count);
    }

    [Fact]
    public void The_replay_puts_the_node_back_into_the_nearest_recorded_pose()
    {
        var (r, block) = WithBlock();
        using var _ = r;
        r.Enter(LevelState.State.BallMoving);
        for (int i = 1; i <= 10; i++)
        {
            block.node.position = new Vector3(i, 0, 0);
            block.node.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.1f);
            r.RunFrames(1);
        }
        r.Enter(LevelState.State.Replay);
        // Moves the node far off the recorded path, so the pose checked below can only come from
        // the replay.
        block.node.position = new Vector3(100, 0, 0);

        // Four frames put the playhead at the fourth sample: x = 4 and a turn of 4 * 0.1 = 0.4
        // rad.
        r.RunFrames(4);
        Assert.Equal(new Vector3(4, 0, 0), block.node.position);
        Assert.True(Engine.MathUtil.Approximately(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f), block.node.rotation));
    }

    [Fact]
    public void A_signal_of_its_own_block_is_captured_at_the_playhead_and_replayed_as_a_copy_flagged_as_replay()
    {
        var (r, block) = WithBlock();
        using var _ = r;
        var other = r.Host.Runtime.scenes.CreateNode("Other", block.node.scene);
        var heard = r.Host.Record<TriggerReactEvent>();
        r.Enter(LevelState.State.BallMoving);
        r.RunFrames(3);
        var start = Step(block.node, TriggerReactEvent.Type.StartAction, actionId: 7);
        r.Host.Fire(start);
        // Neither this signal nor the next may be kept: this one has another node as its sender,
        // and the next comes from the block itself but is already flagged as replay.
        r.Host.Fire(Step(other));
        r.Host.Fire(new TriggerReactEvent(Step(block.node), isReplay: true));
        r.RunFrames(3);
        r.Enter(LevelState.State.Replay);
        // Counted after the recording has ended, so the final record is included and any later
        // growth would come from the replay.
        int recorded = block.records.Count;
        // Forgets the live signals of the recording, leaving just what the replay fires to be
        // counted.
        heard.Clear();

        r.RunFrames(6);

        var withSignal = block.records.Where(x => x.hasEvent).ToList();
        Assert.Single(withSignal);
        Assert.Same(start, withSignal[0].originalEvent);
        Assert.Equal(At(3), withSignal[0].time);
        // Captured between two frames, it lies on the boundary of two replay windows and is heard in both.
        Assert.Equal(2, heard.Count);
        Assert.All(heard, e =>
        {
            Assert.NotSame(start, e);
            Assert.True(e.isReplay);
            Assert.Same(block.node, e.sender);
            Assert.Equal((TriggerReactEvent.Type.StartAction, TriggerReactEvent.SubType.Translate, Trigger.InputType.User, 7), (e.type, e.subType, e.inputType, e.actionId));
        });
        // A replayed signal is never recorded.
        Assert.Equal(recorded, block.records.Count);
    }

    [Fact]
    public void A_signal_sent_outside_a_recording_is_not_kept()
    {
        var (r, block) = WithBlock();
        using var _ = r;
        r.Enter(LevelState.State.BallMoving);
        r.RunFrames(5);
        r.Enter(LevelState.State.Replay);
        int recorded = block.records.Count;

        r.RunFrames(2);
        // The sender is the block and the signal is not flagged as replay, so nothing but the
        // ended recording can keep it out.
        r.Host.Fire(Step(block.node));

        Assert.Equal(recorded, block.records.Count);
    }

    [Fact]
    public void A_booster_keeps_only_the_signals_of_its_own_node_and_fires_copies_in_the_replay()
    {
        using var r = RecorderHost.Boot();
        var bumper = r.Add<BoosterEventRecordAndReplay>("Bumper");
        // The sender is a different component from the recorder but sits on the same node, and it
        // is the node that decides whether the bump is kept.
        var sender = bumper.node.AddComponent<RecordTests.ProbeComponent>();
        var elsewhere = r.Add<RecordTests.ProbeComponent>("Elsewhere");
        r.RunFrames(1);
        var heard = r.Host.Record<BoosterReactEvent>();
        r.Enter(LevelState.State.BallMoving);
        r.RunFrames(10);
        var bump = new BoosterReactEvent(sender, BoosterReactEvent.Type.Bump, BoosterReactEvent.SubType.Side, false);
        r.Host.Fire(bump);
        // Refused for its node; the copy of the bump fired next has the right node but is refused
        // for its replay flag.
        r.Host.Fire(new BoosterReactEvent(elsewhere, BoosterReactEvent.Type.Bump, BoosterReactEvent.SubType.Top, false));
        r.Host.Fire(new BoosterReactEvent(bump, isReplay: true));
        r.RunFrames(10);
        r.Enter(LevelState.State.Replay);

        // No samples and no final record: only the captured bump.
        var record = Assert.Single(bumper.records);
        Assert.Same(bump, record.originalEvent);
        Assert.Equal(At(10), record.time);

        heard.Clear();
        // The recording is 20 frames long with the bump at frame 10, so 19 frames play past the
        // bump and stop short of the end.
        r.RunFrames(19);
        // Stamped on the boundary of two replay frames, the bump lies in both windows: it is fired once all the same.
        Assert.Single(heard);
        Assert.All(heard, e =>
        {
            Assert.True(e.isReplay);
            Assert.Same(sender, e.sender);
            Assert.Equal((BoosterReactEvent.Type.Bump, BoosterReactEvent.SubType.Side), (e.type, e.subType));
        });
        Assert.Single(bumper.records);
    }

    [Fact]
    public void A_destroyed_component_leaves_the_signal_bus()
    {
        var (r, block) = WithBlock();
        using var _ = r;
        var bus = r.Host.Resolve<SignalBus>();
        // Counts are taken before and after, because the bus also carries listeners that do not
        // belong to the block; just one of each kind may go.
        int recorderListeners = bus.SubscriberCount<GameRecorderServiceEvent>();
        int blockListeners = bus.SubscriberCount<TriggerReactEvent>();

        r.Host.Runtime.scenes.DestroyImmediate(block.node);

        Assert.Equal(recorderListeners - 1, bus.SubscriberCount<GameRecorderServiceEvent>());
        Assert.Equal(blockListeners - 1, bus.SubscriberCount<TriggerReactEvent>());
    }
}
