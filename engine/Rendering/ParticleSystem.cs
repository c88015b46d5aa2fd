using System.Numerics;
using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>
/// Emits camera-facing dots: over time (<see cref="rateOverTime"/>) and in <see cref="bursts"/>, for
/// <see cref="duration"/> seconds or in a loop. Colour and size change over each particle's life; gravity pulls
/// them down. The same <see cref="randomSeed"/> gives the same particles on every play. A system that plays on
/// awake also plays again, from the start, each time its node comes back active.
/// </summary>
public sealed class ParticleSystem : Component
{
    [SceneData] public float duration = 1f;
    [SceneData] public bool looping;
    [SceneData] public bool playOnAwake;
    public float startDelay;
    [SceneData] public float startLifetime = 1f;

    /// <summary>0 to 1: how much each particle's lifetime, speed and size may fall short of the start values.</summary>
    [SceneData] public float randomness = 0.3f;

    [SceneData] public float startSpeed = 2f;
    [SceneData] public float startSize = 0.15f;
    [SceneData] public Color startColor = Color.White;

    /// <summary>Colour at the end of each life (blended from <see cref="startColor"/>).</summary>
    [SceneData] public Color endColor = new(1, 1, 1, 0);

    /// <summary>Size at the end of each life, as a multiple of the start size.</summary>
    [SceneData] public float endSize = 1f;

    /// <summary>Multiple of the standard gravity (9.81 units per second², down the world's y axis).</summary>
    [SceneData] public float gravityModifier;

    /// <summary>Fraction of the speed lost per second.</summary>
    [SceneData] public float drag;

    [SceneData] public float rateOverTime = 10f;
    [SceneData] public List<ParticleBurst> bursts = [];
    [SceneData] public ParticleShape shape = ParticleShape.Cone;

    /// <summary>Cone half-angle, degrees.</summary>
    [SceneData] public float angle = 25f;

    [SceneData] public float radius = 0.1f;
    /// <summary>Local: the particles move with the node (a halo that follows its ball).</summary>
    [SceneData] public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.World;
    public int maxParticles = 256;
    [SceneData] public uint randomSeed = 1;

    /// <summary>Adds light instead of covering (sparks, glows).</summary>
    [SceneData] public bool additive = true;

    /// <summary>Advances on unscaled time (menus, paused game).</summary>
    public bool useUnscaledTime;

    private Particle[] _particles = [];
    private int _count;
    private State _state = State.Stopped;
    private bool _emitting;
    private float _time;
    private float _emitAccumulator;
    private int _cycle;
    private ulong _burstsFired;
    private uint _rng = 1;
    private bool _wasDisabled;
    // One per thread: runtimes that run side by side (parallel tests) each play their own systems.
    [ThreadStatic] private static List<ParticleSystem>? _scratch;

    public bool isPlaying => _state == State.Playing;

    public bool isPaused => _state == State.Paused;

    public bool isStopped => _state == State.Stopped && _count == 0;

    public bool isEmitting => _state == State.Playing && _emitting;

    public int particleCount => _count;

    /// <summary>Seconds since the current play started.</summary>
    public float time => _time;

    public ReadOnlySpan<Particle> particles => _particles.AsSpan(0, _count);

    protected internal override void Awake()
    {
        EnsureCapacity();
        if (playOnAwake) Play(withChildren: false);
    }

    protected internal override void OnEnable()
    {
        services.TryGet<RenderingModule>()?.Add(this);
        if (!_wasDisabled) return;
        _wasDisabled = false;
        // Back on an active node, a system that plays on awake starts afresh, as when it first woke.
        if (playOnAwake) PlayOne();
    }

    /// <summary>A system whose node goes inactive (or that is disabled) stops and loses its particles.</summary>
    protected internal override void OnDisable()
    {
        services.TryGet<RenderingModule>()?.Remove(this);
        _wasDisabled = true;
        StopOne(clear: true);
    }

    /// <summary>Starts (or, when paused, resumes) the system and, by default, the systems below it.</summary>
    public void Play(bool withChildren = true) => ForEach(withChildren, static p => p.PlayOne());

    public void Pause(bool withChildren = true) => ForEach(withChildren, static p => { if (p._state == State.Playing) p._state = State.Paused; });

    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        ForEach(withChildren, behavior == ParticleStopBehavior.StopEmittingAndClear ? static p => p.StopOne(true) : static p => p.StopOne(false));
    }

    public void Clear(bool withChildren = true) => ForEach(withChildren, static p => p._count = 0);

    /// <summary>Emits particles at once, playing or not.</summary>
    public void Emit(int count)
    {
        EnsureCapacity();
        for (int i = 0; i < count; i++) Spawn();
    }

    private void PlayOne()
    {
        if (_state == State.Paused) { _state = State.Playing; return; }
        if (_state == State.Playing) return;
        EnsureCapacity();
        _state = State.Playing;
        _emitting = true;
        _time = 0;
        _cycle = 0;
        _burstsFired = 0;
        _emitAccumulator = 0;
        _rng = randomSeed == 0 ? 0x9E3779B9u : randomSeed;
    }

    private void StopOne(bool clear)
    {
        _state = State.Stopped;
        _emitting = false;
        if (clear) _count = 0;
    }

    private void ForEach(bool withChildren, Action<ParticleSystem> action)
    {
        if (!withChildren) { action(this); return; }
        var systems = _scratch ?? [];
        _scratch = null;
        node.GetComponentsInChildren(systems, includeInactive: true);
        for (int i = 0; i < systems.Count; i++) action(systems[i]);
        systems.Clear();
        _scratch = systems;
    }

    private void EnsureCapacity()
    {
        int max = Math.Max(1, maxParticles);
        if (_particles.Length != max) Array.Resize(ref _particles, max);
        if (_count > max) _count = max;
    }

    /// <summary>One frame of simulation; the rendering module calls it in the late phase.</summary>
    internal void Simulate(float unscaledDelta, float scaledDelta)
    {
        if (_state == State.Paused) return;
        float dt = useUnscaledTime ? unscaledDelta : scaledDelta;
        if (dt <= 0) return;
        if (_state == State.Playing && _emitting) Emit(dt);
        Age(dt);
        if (_state == State.Playing && !_emitting && _count == 0) _state = State.Stopped;
    }

    private void Emit(float dt)
    {
        float previous = _time - startDelay;
        _time += dt;
        float now = _time - startDelay;
        if (now < 0) return;
        float length = Math.Max(duration, 1e-3f);
        float from = Math.Max(previous, 0f);
        if (!looping)
        {
            float end = Math.Min(now, length);
            FireBursts(end);
            EmitOverTime(end - from);
            if (now >= length) _emitting = false;
            return;
        }
        for (int guard = 0; guard < 1000; guard++)
        {
            int cycle = (int)(from / length);
            float cycleStart = cycle * length;
            float cycleEnd = cycleStart + length;
            if (cycle != _cycle)
            {
                _cycle = cycle;
                _burstsFired = 0;
            }
            float to = Math.Min(now, cycleEnd);
            FireBursts(to - cycleStart);
            EmitOverTime(to - from);
            if (now < cycleEnd) break;
            from = cycleEnd;
        }
    }

    private void FireBursts(float upTo)
    {
        for (int i = 0; i < bursts.Count && i < 64; i++)
        {
            ulong bit = 1ul << i;
            if ((_burstsFired & bit) != 0) continue;
            var b = bursts[i];
            if (b.time > upTo) continue;
            _burstsFired |= bit;
            for (int k = 0; k < b.count; k++) Spawn();
        }
    }

    private void EmitOverTime(float seconds)
    {
        if (rateOverTime <= 0 || seconds <= 0) return;
        _emitAccumulator += rateOverTime * seconds;
        while (_emitAccumulator >= 1f)
        {
            _emitAccumulator -= 1f;
            Spawn();
        }
    }

    private void Age(float dt)
    {
        var gravity = new Vector3(0, -9.81f * gravityModifier * dt, 0);
        float keep = drag > 0 ? MathF.Max(0f, 1f - drag * dt) : 1f;
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.velocity = (p.velocity + gravity) * keep;
            p.position += p.velocity * dt;
            i++;
        }
    }

    private void Spawn()
    {
        if (_count >= _particles.Length) return;
        Vector3 direction, offset;
        if (shape == ParticleShape.Sphere)
        {
            direction = RandomUnitVector();
            offset = direction * (radius * Random01());
        }
        else
        {
            float a = angle * MathF.PI / 180f * MathF.Sqrt(Random01());
            float spin = Random01() * MathF.Tau;
            direction = new Vector3(MathF.Sin(a) * MathF.Cos(spin), MathF.Cos(a), MathF.Sin(a) * MathF.Sin(spin));
            float r = radius * MathF.Sqrt(Random01());
            float t = Random01() * MathF.Tau;
            offset = new Vector3(MathF.Cos(t) * r, 0, MathF.Sin(t) * r);
        }
        float spread = Math.Clamp(randomness, 0f, 1f);
        var p = new Particle
        {
            lifetime = startLifetime * (1f - spread * Random01()),
            size = startSize * (1f - spread * 0.5f * Random01()),
        };
        var velocity = direction * (startSpeed * (1f - spread * Random01()));
        if (simulationSpace == ParticleSimulationSpace.World)
        {
            var rot = node.rotation;
            p.position = node.position + Vector3.Transform(offset, rot);
            p.velocity = Vector3.Transform(velocity, rot);
        }
        else
        {
            p.position = offset;
            p.velocity = velocity;
        }
        if (p.lifetime <= 0) return;
        _particles[_count++] = p;
    }

    private float Random01()
    {
        // xorshift32: the same seed gives the same particles on every run.
        uint x = _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private Vector3 RandomUnitVector()
    {
        float z = Random01() * 2f - 1f;
        float t = Random01() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(t), r * MathF.Sin(t), z);
    }

    /// <summary>Colour of a particle at a point of its life (0 to 1).</summary>
    public Color ColorAt(float normalizedAge) => Color.Lerp(startColor, endColor, normalizedAge);

    public float SizeAt(in Particle p) => p.size * (1f + (endSize - 1f) * p.normalizedAge);

    private enum State
    {
        Stopped,
        Playing,
        Paused,
    }
}
