using System.Runtime.CompilerServices;
using Engine.Audio.Synthesis;

namespace Engine.Audio.Samples;

/// <summary>
/// The render of one sound of a project, done once in the process whichever audio system asks first: queued for
/// the background, rendered there, or on the asking thread when it cannot wait. Rendering is pure, so systems made
/// from the same project object (several runtimes in one process: tests, tools) share the samples.
/// A sound kept for the whole run is held here; one rendered on demand only weakly, so that it goes once no system
/// holds it any more.
/// </summary>
internal sealed class SoundRender
{
    private static readonly ConditionalWeakTable<SoundDefinition, SoundRender> Renders = new();

    private State _state;
    private bool _busy;
    private Pcm16Buffer? _kept;
    private WeakReference<Pcm16Buffer>? _weak;
    private readonly int _projectRate;
    private Exception? _failure;

    private SoundRender(SoundDefinition sound, int projectRate)
    {
        this.sound = sound;
        _projectRate = projectRate;
        sampleRate = sound.sampleRate ?? projectRate;
        loopFrames = sound.loop ? Synthesizer.LoopFrames(sound, projectRate) : -1;
    }

    public static SoundRender Of(SoundDefinition sound, int projectRate) => Renders.GetValue(sound, s => new SoundRender(s, projectRate));

    public SoundDefinition sound { get; }
    public int sampleRate { get; }
    /// <summary>A loop's length in frames, known before it is rendered; -1 for a one-shot, whose end the render finds.</summary>
    public int loopFrames { get; }
    /// <summary>Queued or being rendered (a hint: read without the lock).</summary>
    public bool isBusy => Volatile.Read(ref _busy);

    /// <summary>Milliseconds the last render of this sound took on its thread.</summary>
    public double renderMilliseconds { get; private set; }

    /// <summary>The samples when rendered (and, for a sound on demand, still held somewhere); never waits.</summary>
    public bool TryGet(out Pcm16Buffer buffer)
    {
        var kept = Volatile.Read(ref _kept);
        if (kept is not null)
        {
            buffer = kept;
            return true;
        }
        var weak = Volatile.Read(ref _weak);
        if (weak is not null && weak.TryGetTarget(out var target))
        {
            buffer = target;
            return true;
        }
        buffer = null!;
        return false;
    }

    /// <summary>Queues the render for the background unless it is done, queued or running.</summary>
    /// <param name="urgent">the mix wants it now: ahead of the sounds a bank's load asked for</param>
    public void Request(bool urgent)
    {
        lock (RenderQueue.Lock)
        {
            ThrowIfFailed();
            if (_state == State.Done && !TryGet(out _)) SetState(State.Idle);
            if (_state != State.Idle) return;
            SetState(State.Queued);
            RenderQueue.Add(this, urgent);
        }
    }

    /// <summary>The samples, now: renders them on this thread if no worker has begun, else waits for the one that has.</summary>
    public Pcm16Buffer RenderNow()
    {
        lock (RenderQueue.Lock)
        {
            while (true)
            {
                ThrowIfFailed();
                if (TryGet(out var ready)) return ready;
                if (_state == State.Rendering)
                {
                    Monitor.Wait(RenderQueue.Lock);
                    continue;
                }
                if (_state == State.Queued) RenderQueue.Remove(this);
                SetState(State.Rendering);
                break;
            }
        }
        return Render(parallelTracks: true, null) ?? throw Failure();
    }

    /// <summary>A worker's turn: the queue handed this render over, marked as running.</summary>
    internal void RenderQueued(RenderScratch scratch) => Render(parallelTracks: false, scratch);

    internal void MarkRendering() => SetState(State.Rendering);

    private Pcm16Buffer? Render(bool parallelTracks, RenderScratch? scratch)
    {
        Pcm16Buffer? buffer = null;
        Exception? failure = null;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        try { buffer = Synthesizer.RenderPcm16(sound, _projectRate, parallelTracks, scratch); }
        catch (Exception e) { failure = e; }
        double milliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        lock (RenderQueue.Lock)
        {
            renderMilliseconds = milliseconds;
            if (buffer is not null)
            {
                if (sound.onDemand) Volatile.Write(ref _weak, new WeakReference<Pcm16Buffer>(buffer));
                else Volatile.Write(ref _kept, buffer);
            }
            _failure = failure;
            SetState(failure is null ? State.Done : State.Failed);
            Monitor.PulseAll(RenderQueue.Lock);
        }
        return buffer;
    }

    /// <summary>Under the queue's lock.</summary>
    private void SetState(State state)
    {
        _state = state;
        Volatile.Write(ref _busy, state is State.Queued or State.Rendering);
    }

    /// <summary>Raises the failure of the render, if it failed.</summary>
    public void ThrowIfFailed()
    {
        if (Volatile.Read(ref _failure) is not null) throw Failure();
    }

    private AudioException Failure() => new($"Rendering the sound \"{sound.name}\" failed: {_failure?.Message}");

    private enum State
    {
        Idle,
        Queued,
        Rendering,
        Done,
        Failed,
    }
}
