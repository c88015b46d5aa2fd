using System.Numerics;
using Game.Level;
using Game.Recorder;
using Engine.Core;

namespace Game.Tests.Recorder;

public class RecorderAllocationTests
{
    private static long AllocatedOver(RecorderHost r, int frames) => AllocationMeter.BytesAllocatedBy(() => r.RunFrames(frames));

    [Fact]
    public void Recording_still_nodes_and_replaying_allocate_nothing_per_frame()
    {
        using var r = RecorderHost.Boot();
        var blocks = new List<ObjectRecordAndReplay>();
        for (int i = 0; i < 8; i++) blocks.Add(r.Add<ObjectRecordAndReplay>("Block" + i));
        r.RunFrames(1);
        // The menu's own frames allocate nothing either, so any byte below is the recorder's.
        r.RunFrames(120);
        long menu = AllocatedOver(r, 120);

        r.Enter(LevelState.State.BallMoving);
        for (int i = 0; i < 30; i++)
        {
            foreach (var b in blocks) b.node.position += new Vector3(0.1f, 0, 0);
            r.RunFrames(1);
        }
        // Still from here on: the stretch costs no new record once it has its three samples.
        r.RunFrames(120);
        long recording = AllocatedOver(r, 120);

        r.Enter(LevelState.State.Replay);
        // The state change also reaches the HUD and the sounds; let their reactions settle.
        r.RunFrames(120);
        long replaying = AllocatedOver(r, 120);

        Assert.Equal(0, menu);
        Assert.Equal(0, recording);
        Assert.Equal(0, replaying);
    }

    [Fact]
    public void Recording_nodes_that_move_every_frame_and_the_signals_they_replay_allocate_nothing_per_frame()
    {
        using var r = RecorderHost.Boot();
        var blocks = new List<ObjectRecordAndReplay>();
        for (int i = 0; i < 8; i++) blocks.Add(r.Add<ObjectRecordAndReplay>("Block" + i));
        // Past the menu's own first seconds.
        r.RunFrames(240);
        void Move(int frames)
        {
            for (int f = 0; f < frames; f++)
            {
                foreach (var b in blocks) b.node.position += new Vector3(0.1f, 0, 0);
                r.RunFrames(1);
            }
        }

        r.Enter(LevelState.State.BallMoving);
        Move(10);
        // A block's step, captured with its replay copy: a cost of the action, not of the frames.
        r.Host.Fire(new Game.Puzzle.TriggerReactEvent(blocks[0].node, Game.Puzzle.TriggerReactEvent.Type.StartAction,
            Game.Puzzle.TriggerReactEvent.SubType.Translate, Game.Puzzle.Trigger.InputType.User, 1));
        // Its other listeners (the camera's effects) settle.
        Move(110);
        // Every block makes a record each frame.
        long recording = AllocationMeter.BytesAllocatedBy(() => Move(100));

        // The step's sound is the sound service's cost (headless, its silent output logs every sound played).
        r.Host.Find<Game.Audio.AudioEventService>().enabled = false;
        int replayed = 0;
        r.Host.Resolve<Engine.Composition.SignalBus>().Subscribe<Game.Puzzle.TriggerReactEvent>(e => { if (e.isReplay) replayed++; });
        r.Enter(LevelState.State.Replay);
        r.RunFrames(250);
        // The second pass plays the step again: it fires the copy made with the record.
        r.Enter(LevelState.State.Fail);
        r.Enter(LevelState.State.Replay);
        long replaying = AllocatedOver(r, 60);

        // 220 samples, the step, the final record: within what each block reserves.
        Assert.Equal(222, blocks[0].records.Count);
        Assert.True(replayed >= 2, "the step was replayed in both passes");
        Assert.Equal(0, recording);
        Assert.Equal(0, replaying);
    }

    [Fact]
    public void The_replay_controls_pressed_again_fire_the_same_signals_without_allocating()
    {
        using var r = RecorderHost.Boot();
        r.RecordThenReplay(30);
        void Press()
        {
            // Every speed forward, a turn backward and its speeds, a pause and its resumption.
            for (int i = 0; i < 3; i++) r.Recorder.IncreaseForwardSpeed();
            for (int i = 0; i < 3; i++) r.Recorder.IncreaseRewindSpeed();
            r.Recorder.TogglePlayPause();
            r.Recorder.TogglePlayPause();
        }
        int first = r.Signals.Count;
        r.Host.Invoke(Press);
        // The presses end where they began, forward at speed 1, so the same presses again fire the same signals.
        var firstSignals = r.Since(first);

        int second = r.Signals.Count;
        long bytes = 0;
        r.Host.Invoke(() => bytes = AllocationMeter.BytesAllocatedBy(Press));

        Assert.Equal(firstSignals, r.Since(second));
        Assert.Equal(0, bytes);
    }
}
