using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Game.Ball;

namespace Game.Recorder;

/// <summary>
/// Records the ball: its pose, whether it shows and its speed; the replay puts it back and hands the speed to the
/// rolling sound, since the ball's physics stands still while it replays.
/// </summary>
public sealed class BallRecordAndReplay : AbstractRecordAndReplay<BallFrameRecord>
{
    [SceneData] private BallSound? _ballSound = null;
    [SceneData] private Rigidbody? _rigidbody = null;
    [SceneData] private MeshRenderer? _meshRenderer = null;

    // The ball is sampled every frame: room for a minute of run, made with the level, so the list does not grow
    // (copying all it holds) in the middle of a run.
    private const int RecordsMade = 60 * 60;

    protected override int recordsReserved => RecordsMade;

    protected override void Start()
    {
        _records.EnsureCapacity(RecordsMade);
        if (_ballSound is null || _rigidbody is null || _meshRenderer is null)
        {
            // Without them the ball can be neither sampled nor restored: say so once instead of failing every frame.
            log.Error($"The ball's recorder on {node.GetPath()} needs its _ballSound, _rigidbody and _meshRenderer");
            enabled = false;
        }
        base.Start();
    }

    protected override BallFrameRecord CreateFrameRecord(float time) => new(time, node, _rigidbody!, _meshRenderer!);

    protected override bool RecaptureFrameRecord(BallFrameRecord record, float time)
    {
        record.CapturePose(time, node);
        record.velocityMagnitude = _rigidbody!.velocity.Length();
        record.meshRendererEnabled = _meshRenderer!.enabled;
        return true;
    }

    protected override void Restore(BallFrameRecord record)
    {
        node.SetPositionAndRotation(record.position, record.rotation);
        _meshRenderer!.enabled = record.meshRendererEnabled;
        _ballSound!.RestoreSpeed(record.velocityMagnitude);
    }
}
