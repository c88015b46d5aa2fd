using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Picks the live virtual camera and copies its pose and lens (plus the running shakes) to the main rendering camera.
/// Runs in <see cref="FramePhase.CameraRig"/>, after the late hooks.
/// </summary>
public sealed class CameraRig
{
    private const int MaxImpulses = 16;
    private readonly List<VirtualCamera> _cameras = new(8);
    private readonly Impulse[] _impulses = new Impulse[MaxImpulses];
    private long _stamp;
    private readonly Time _time;
    private VirtualCamera? _previousLive;
    private float _blendElapsed = float.PositiveInfinity;
    private Vector3 _blendFromPosition;
    private Quaternion _blendFromRotation;
    private float _blendFromSize;

    /// <summary>Seconds (unscaled) the rendering camera takes to ease from one live virtual camera to the next; 0 cuts.</summary>
    public float defaultBlend;

    public bool isBlending => _blendElapsed < defaultBlend;

    internal CameraRig(Time time) => _time = time;

    public IReadOnlyList<VirtualCamera> virtualCameras => _cameras;

    /// <summary>The virtual camera the rendering camera followed on the last update; null when none is enabled.</summary>
    public VirtualCamera? liveCamera { get; private set; }

    public int activeImpulseCount
    {
        get
        {
            int n = 0;
            foreach (ref readonly var i in _impulses.AsSpan()) if (i.active) n++;
            return n;
        }
    }

    internal void Add(VirtualCamera camera)
    {
        camera.activationStamp = ++_stamp;
        if (!_cameras.Contains(camera)) _cameras.Add(camera);
    }

    internal void Remove(VirtualCamera camera)
    {
        _cameras.Remove(camera);
        if (liveCamera == camera) liveCamera = null;
    }

    /// <summary>Highest priority wins; among equals, the one enabled last.</summary>
    public VirtualCamera? FindLiveCamera()
    {
        VirtualCamera? best = null;
        foreach (var c in _cameras)
        {
            if (!c.isActiveAndEnabled) continue;
            if (best is null || c.priority > best.priority || (c.priority == best.priority && c.activationStamp > best.activationStamp)) best = c;
        }
        return best;
    }

    internal void AddImpulse(Vector3 velocity, float frequency, float duration, int channel, bool unscaled)
    {
        if (!(duration > 0)) return;
        int slot = -1;
        float maxElapsed = -1;
        for (int i = 0; i < _impulses.Length; i++)
        {
            if (!_impulses[i].active) { slot = i; break; }
            if (_impulses[i].elapsed > maxElapsed) { maxElapsed = _impulses[i].elapsed; slot = i; }
        }
        _impulses[slot] = new Impulse { active = true, velocity = velocity, frequency = frequency, duration = duration, channel = channel, unscaled = unscaled };
    }

    /// <summary>Moves the shakes on and copies the live virtual camera to <paramref name="target"/>.</summary>
    internal void Update(Camera? target)
    {
        for (int i = 0; i < _impulses.Length; i++)
        {
            ref var imp = ref _impulses[i];
            if (!imp.active) continue;
            imp.elapsed += imp.unscaled ? _time.unscaledDeltaTime : _time.deltaTime;
            if (imp.elapsed >= imp.duration) imp.active = false;
        }
        liveCamera = FindLiveCamera();
        if (liveCamera is null || target is null || target.isDestroyed) return;
        var vc = liveCamera;
        var node = target.node;
        if (vc != _previousLive)
        {
            // A new live camera eases in from where the rendering camera is, unless it is the first one.
            if (_previousLive is not null && defaultBlend > 0)
            {
                _blendElapsed = 0;
                _blendFromPosition = node.position;
                _blendFromRotation = node.rotation;
                _blendFromSize = target.orthographicSize;
            }
            _previousLive = vc;
        }
        var offset = ShakeOffset(vc.GetComponent<ImpulseListener>());
        vc.impulseOffset = offset;
        var position = vc.node.position;
        var rotation = vc.node.rotation;
        float size = vc.lens.orthographicSize;
        if (_blendElapsed < defaultBlend)
        {
            _blendElapsed += _time.unscaledDeltaTime;
            float t = Math.Clamp(_blendElapsed / defaultBlend, 0f, 1f);
            t = t * t * (3f - 2f * t);
            position = Vector3.Lerp(_blendFromPosition, position, t);
            rotation = Quaternion.Slerp(_blendFromRotation, rotation, t);
            size += (_blendFromSize - size) * (1f - t);
        }
        node.SetPositionAndRotation(position + offset, rotation);
        target.orthographicSize = size;
        target.nearClipPlane = vc.lens.nearClipPlane;
        target.farClipPlane = vc.lens.farClipPlane;
    }

    private Vector3 ShakeOffset(ImpulseListener? listener)
    {
        if (listener is null || !listener.isActiveAndEnabled) return Vector3.Zero;
        var sum = Vector3.Zero;
        foreach (ref readonly var imp in _impulses.AsSpan())
        {
            if (!imp.active || (imp.channel & listener.channelMask) == 0) continue;
            float t = imp.elapsed / imp.duration;
            float envelope = (1f - t) * (1f - t);
            // A sine kicked off at its peak, so the first frame already shows the push.
            float wave = MathF.Cos(imp.elapsed * imp.frequency * MathF.Tau);
            sum += imp.velocity * (envelope * wave);
        }
        return sum * listener.gain;
    }

    private struct Impulse
    {
        public bool active;
        public bool unscaled;
        public Vector3 velocity;
        public float frequency;
        public float duration;
        public float elapsed;
        public int channel;
    }
}
