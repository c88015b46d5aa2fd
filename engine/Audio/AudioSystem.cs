using System.Diagnostics;
using System.Runtime.CompilerServices;
using Engine.Audio.Loading;
using Engine.Audio.Mixing;
using Engine.Audio.Output;
using Engine.Audio.Project;
using Engine.Audio.Synthesis;

namespace Engine.Audio;

/// <summary>
/// The event-based audio engine: banks of events from an audio project, event descriptions and instances,
/// parameters, buses, and the mix that an <see cref="ISoundOutput"/> pulls. Used from the main thread only;
/// only the rendering of a bank's sounds runs on other threads.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    private readonly ISoundOutput _output;
    private readonly AudioMixer _mixer;
    private readonly BusTable _buses;
    private readonly Dictionary<string, EventRuntime> _events = new(StringComparer.Ordinal);
    private readonly List<EventRuntime>[] _bankEvents;
    private readonly BankState[] _bankStates;
    private readonly int _masterBank;
    private readonly InstanceSlot[] _slots;
    private readonly Dictionary<string, PcmBuffer> _buffers = new(StringComparer.Ordinal);
    private readonly HashSet<string> _renderingSounds = new(StringComparer.Ordinal);
    private readonly List<PendingRender> _pending = [];
    private readonly List<IAudioEventObserver> _observers = [];

    // Rendering is pure and buffers are never written after it, so systems made from the same project object
    // (several runtimes in one process: tests, tools) share them instead of rendering again.
    private static readonly ConditionalWeakTable<SoundDefinition, PcmBuffer> RenderCache = new();
    private long _startSerial;

    public AudioSystem(AudioProject project, ISoundOutput output)
    {
        ArgumentNullException.ThrowIfNull(project);
        ArgumentNullException.ThrowIfNull(output);
        this.project = project;
        _output = output;
        _buses = new BusTable(project.buses);

        _bankEvents = new List<EventRuntime>[project.banks.Count];
        _bankStates = new BankState[project.banks.Count];
        for (int i = 0; i < project.banks.Count; i++)
        {
            _bankEvents[i] = [];
            if (project.banks[i].master) _masterBank = i;
        }
        int maxParameters = 1, maxLayers = 1;
        foreach (var definition in project.events)
        {
            int bank = BankIndex(definition.bank);
            var runtime = new EventRuntime(definition, project, bank, _buses.IndexOf(definition.bus));
            _events.Add(definition.path, runtime);
            _bankEvents[bank].Add(runtime);
            maxParameters = Math.Max(maxParameters, runtime.parameters.Length);
            maxLayers = Math.Max(maxLayers, runtime.layers.Length);
        }
        foreach (var runtime in _events.Values)
        {
            var stops = new EventRuntime[runtime.definition.stopsEvents.Count];
            for (int i = 0; i < stops.Length; i++) stops[i] = _events[runtime.definition.stopsEvents[i]];
            runtime.stops = stops;
        }

        _slots = new InstanceSlot[project.maxInstances];
        for (int i = 0; i < _slots.Length; i++) _slots[i] = new InstanceSlot(i, maxParameters, maxLayers);
        _mixer = new AudioMixer(output.sampleRate, _slots, _buses, project.limiter, slot => EndInstance(slot));
        if (output is IAudioEventObserver observer) _observers.Add(observer);
    }

    /// <summary>Reads the project file and makes a system on <paramref name="output"/>; file errors raise <see cref="ContentException"/>.</summary>
    public static AudioSystem Load(string projectFile, ISoundOutput output) => new(AudioProjectLoader.Load(projectFile), output);

    public AudioProject project { get; }
    public ISoundOutput output => _output;
    /// <summary>The mixed stream (what outputs pull); exposed for tools and tests.</summary>
    public IAudioStream stream => _mixer;
    /// <summary>The level the master's limiter keeps the mix under (linear); full scale when the project has no limiter.</summary>
    public float masterCeiling => _mixer.ceiling;
    /// <summary>The lowest gain the master's limiter has applied since <see cref="ResetLimiterGain"/> (1: it never had to act).</summary>
    public float limiterLowestGain => _mixer.limiterLowestGain;
    public void ResetLimiterGain() => _mixer.ResetLimiterGain();
    public bool isInitialized => !isDisposed;
    public bool isDisposed { get; private set; }
    /// <summary>Milliseconds spent rendering sounds so far, summed over bank loads (wall time of each load).</summary>
    public double renderMilliseconds { get; private set; }
    /// <summary>Number of sounds rendered so far.</summary>
    public int renderedSoundCount => _buffers.Count;

    /// <summary>Memory the rendered sounds take, in bytes.</summary>
    public long renderedBytes
    {
        get
        {
            long bytes = 0;
            foreach (var buffer in _buffers.Values) bytes += buffer.bytes;
            return bytes;
        }
    }

    /// <summary>Seconds of sound rendered so far.</summary>
    public double renderedSeconds
    {
        get
        {
            double seconds = 0;
            foreach (var buffer in _buffers.Values) seconds += buffer.durationSeconds;
            return seconds;
        }
    }

    /// <summary>The rendered samples of the sound <paramref name="name"/>, once its bank has loaded.</summary>
    public bool TryGetRenderedSound(string name, out PcmBuffer buffer) => _buffers.TryGetValue(name, out buffer!);

    public void AddObserver(IAudioEventObserver observer)
    {
        if (!_observers.Contains(observer)) _observers.Add(observer);
    }

    public void RemoveObserver(IAudioEventObserver observer) => _observers.Remove(observer);

    // ---------------------------------------------------------------- banks

    /// <summary>Loads a bank now, rendering its sounds (in parallel) before returning.</summary>
    public void LoadBank(string name)
    {
        int bank = BankIndex(name);
        if (_bankStates[bank] == BankState.Loaded) return;
        BeginLoad(bank);
        WaitForRenders();
    }

    /// <summary>Starts loading a bank in the background; <see cref="IsBankLoaded"/> turns true in a later <see cref="Update"/>.</summary>
    public void LoadBankAsync(string name)
    {
        int bank = BankIndex(name);
        if (_bankStates[bank] == BankState.NotLoaded) BeginLoad(bank);
    }

    public void LoadAllBanks()
    {
        for (int i = 0; i < _bankStates.Length; i++)
            if (_bankStates[i] == BankState.NotLoaded) BeginLoad(i);
        WaitForRenders();
    }

    public void LoadAllBanksAsync()
    {
        for (int i = 0; i < _bankStates.Length; i++)
            if (_bankStates[i] == BankState.NotLoaded) BeginLoad(i);
    }

    public bool IsBankLoaded(string name)
    {
        for (int i = 0; i < project.banks.Count; i++)
            if (project.banks[i].name == name) return _bankStates[i] == BankState.Loaded;
        return false;
    }

    public bool HaveAllBanksLoaded()
    {
        foreach (var state in _bankStates)
            if (state != BankState.Loaded) return false;
        return true;
    }

    /// <summary>The master bank (the one with the buses) is loaded.</summary>
    public bool HaveMasterBanksLoaded() => _bankStates[_masterBank] == BankState.Loaded;

    // ---------------------------------------------------------------- look-ups

    /// <summary>The event at <paramref name="path"/> ("event:/SFX/Win"); raises <see cref="AudioException"/> when unknown or its bank is not loaded.</summary>
    public EventDescription GetEvent(string path)
    {
        ThrowIfDisposed();
        if (!_events.TryGetValue(path, out var runtime)) throw new AudioException($"No event \"{path}\" in the audio project {project.source}.");
        if (_bankStates[runtime.bankIndex] != BankState.Loaded)
            throw new AudioException($"The event \"{path}\" is in the bank \"{project.banks[runtime.bankIndex].name}\", which is not loaded.");
        return new EventDescription(this, runtime);
    }

    public bool TryGetEvent(string path, out EventDescription description)
    {
        description = default;
        if (isDisposed || !_events.TryGetValue(path, out var runtime) || _bankStates[runtime.bankIndex] != BankState.Loaded) return false;
        description = new EventDescription(this, runtime);
        return true;
    }

    /// <summary>The bus at <paramref name="path"/>; a handle that is not valid when there is none or the master bank is not loaded yet.</summary>
    public Bus GetBus(string path)
    {
        if (isDisposed || !HaveMasterBanksLoaded()) return default;
        int index = _buses.IndexOf(path);
        return index < 0 ? default : new Bus(this, index);
    }

    /// <summary>Instances playing or fading out.</summary>
    public int playingInstanceCount
    {
        get
        {
            int count = 0;
            foreach (var slot in _slots)
                if (slot.allocated && slot.state != AudioPlaybackState.Stopped) count++;
            return count;
        }
    }

    // ---------------------------------------------------------------- frame

    /// <summary>Once per frame on the main thread: finishes background bank loads and feeds the output.</summary>
    public void Update(float unscaledDeltaSeconds)
    {
        ThrowIfDisposed();
        if (_pending.Count > 0) CompleteRenders(wait: false);
        _output.Update(_mixer, unscaledDeltaSeconds);
    }

    public void Dispose()
    {
        if (isDisposed) return;
        foreach (var slot in _slots)
            if (slot.allocated) slot.Free();
        isDisposed = true;
    }

    // ---------------------------------------------------------------- instances (called through the handles)

    internal EventInstance CreateInstance(EventRuntime runtime)
    {
        ThrowIfDisposed();
        var slot = FreeSlot() ?? StealSlot()
            ?? throw new AudioException($"Too many event instances ({_slots.Length}) while creating \"{runtime.definition.path}\"; release the ones no longer needed.");
        slot.Allocate(runtime);
        return new EventInstance(this, slot.index, slot.generation);
    }

    internal bool IsValid(EventInstance instance)
    {
        if (isDisposed || instance.slot < 0 || instance.slot >= _slots.Length) return false;
        var slot = _slots[instance.slot];
        return slot.allocated && slot.generation == instance.generation;
    }

    internal EventDescription DescriptionOf(EventInstance instance) => new(this, Resolve(instance).runtime!);

    internal AudioPlaybackState PlaybackState(EventInstance instance) => Resolve(instance).state;

    internal void Start(EventInstance instance)
    {
        var slot = Resolve(instance);
        var runtime = slot.runtime!;
        foreach (var other in runtime.stops) StopEvent(other, AudioStopMode.AllowFadeOut);
        if (runtime.definition.maxInstances > 0) LimitInstances(runtime, slot);
        slot.Rewind();
        slot.state = AudioPlaybackState.Playing;
        slot.startSerial = ++_startSerial;
        foreach (var observer in _observers) observer.OnEventStarted(instance);
    }

    internal void Stop(EventInstance instance, AudioStopMode mode)
    {
        var slot = Resolve(instance);
        StopSlot(slot, mode);
    }

    internal void Release(EventInstance instance)
    {
        var slot = Resolve(instance);
        slot.released = true;
        if (slot.state == AudioPlaybackState.Stopped) slot.Free();
    }

    internal float GetInstanceVolume(EventInstance instance) => Resolve(instance).volume;

    internal void SetInstanceVolume(EventInstance instance, float value) => Resolve(instance).volume = float.IsNaN(value) ? 0f : MathF.Max(0f, value);

    internal int ParameterIndex(EventInstance instance, ParameterId id) => Resolve(instance).runtime!.ParameterIndex(id);

    internal int ParameterIndex(EventInstance instance, string name) => Resolve(instance).runtime!.ParameterIndex(name);

    internal bool SetParameter(EventInstance instance, int index, float value)
    {
        var slot = Resolve(instance);
        if (index < 0 || float.IsNaN(value)) return false;
        var parameter = slot.runtime!.parameters[index];
        value = Math.Clamp(value, parameter.minimum, parameter.maximum);
        if (parameter.isLabeled) value = MathF.Round(value);
        slot.values[index] = value;
        if (parameter.ramp > 0f && slot.state != AudioPlaybackState.Stopped) slot.glide[index] = MathF.Abs(value - slot.heard[index]) / parameter.ramp;
        else slot.heard[index] = value;
        return true;
    }

    internal bool SetParameterLabel(EventInstance instance, string name, string label)
    {
        var slot = Resolve(instance);
        int index = slot.runtime!.ParameterIndex(name);
        if (index < 0) return false;
        int value = slot.runtime.parameters[index].LabelIndex(label);
        if (value < 0) return false;
        slot.values[index] = slot.heard[index] = value;
        return true;
    }

    internal bool TryGetParameter(EventInstance instance, int index, out float value)
    {
        var slot = Resolve(instance);
        value = index >= 0 ? slot.values[index] : 0f;
        return index >= 0;
    }

    internal int CountPlaying(EventRuntime runtime)
    {
        int count = 0;
        foreach (var slot in _slots)
            if (slot.allocated && slot.runtime == runtime && slot.state != AudioPlaybackState.Stopped) count++;
        return count;
    }

    // ---------------------------------------------------------------- buses (called through the handles)

    internal string BusPath(int index) => _buses.paths[index];

    internal float GetBusVolume(int index) => _buses.volume[index];

    internal void SetBusVolume(int index, float value) => _buses.volume[index] = float.IsNaN(value) ? 0f : MathF.Max(0f, value);

    internal void StopBusEvents(int bus, AudioStopMode mode)
    {
        foreach (var slot in _slots)
            if (slot.allocated && slot.state != AudioPlaybackState.Stopped && _buses.IsUnder(slot.runtime!.busIndex, bus)) StopSlot(slot, mode);
    }

    // ---------------------------------------------------------------- internals

    private InstanceSlot Resolve(EventInstance instance)
    {
        if (!IsValid(instance)) throw new AudioException("The event instance is not valid (released, or its audio system is gone).");
        return _slots[instance.slot];
    }

    private void StopSlot(InstanceSlot slot, AudioStopMode mode)
    {
        if (slot.state == AudioPlaybackState.Stopped) return;
        if (slot.state == AudioPlaybackState.Stopping && mode == AudioStopMode.AllowFadeOut) return;
        var handle = new EventInstance(this, slot.index, slot.generation);
        bool fade = mode == AudioStopMode.AllowFadeOut && slot.runtime!.definition.fadeOut > 0f;
        slot.state = AudioPlaybackState.Stopping;
        foreach (var observer in _observers) observer.OnEventStopped(handle, mode);
        if (!fade) EndInstance(slot);
    }

    private void StopEvent(EventRuntime runtime, AudioStopMode mode)
    {
        foreach (var slot in _slots)
            if (slot.allocated && slot.runtime == runtime) StopSlot(slot, mode);
    }

    private void LimitInstances(EventRuntime runtime, InstanceSlot starting)
    {
        while (true)
        {
            int count = 0;
            InstanceSlot? oldest = null;
            foreach (var slot in _slots)
            {
                if (slot == starting || !slot.allocated || slot.runtime != runtime || slot.state != AudioPlaybackState.Playing) continue;
                count++;
                if (oldest is null || slot.startSerial < oldest.startSerial) oldest = slot;
            }
            if (count < runtime.definition.maxInstances || oldest is null) return;
            StopSlot(oldest, AudioStopMode.AllowFadeOut);
        }
    }

    /// <summary>The instance fell silent: its sound ended, its fade finished or it was stopped at once.</summary>
    private void EndInstance(InstanceSlot slot)
    {
        if (slot.state == AudioPlaybackState.Stopped) return;
        slot.state = AudioPlaybackState.Stopped;
        var handle = new EventInstance(this, slot.index, slot.generation);
        foreach (var observer in _observers) observer.OnEventEnded(handle);
        if (slot.released) slot.Free();
    }

    private InstanceSlot? FreeSlot()
    {
        foreach (var slot in _slots)
            if (!slot.allocated) return slot;
        return null;
    }

    /// <summary>When every slot is taken, the oldest released one-shot makes room (a released loop if there is no such one-shot).</summary>
    private InstanceSlot? StealSlot()
    {
        InstanceSlot? best = null;
        foreach (var slot in _slots)
        {
            if (!slot.released) continue;
            bool better = best is null
                || (best.runtime!.definition.loop && !slot.runtime!.definition.loop)
                || (best.runtime!.definition.loop == slot.runtime!.definition.loop && slot.startSerial < best.startSerial);
            if (better) best = slot;
        }
        if (best is null) return null;
        StopSlot(best, AudioStopMode.Immediate);
        if (best.allocated) best.Free();
        return best;
    }

    private int BankIndex(string name)
    {
        for (int i = 0; i < project.banks.Count; i++)
            if (project.banks[i].name == name) return i;
        throw new AudioException($"No bank \"{name}\" in the audio project {project.source}.");
    }

    private void BeginLoad(int bank)
    {
        ThrowIfDisposed();
        _bankStates[bank] = BankState.Loading;
        var sounds = new List<SoundDefinition>();
        foreach (var runtime in _bankEvents[bank])
        {
            foreach (var layer in runtime.layers)
            {
                if (_buffers.ContainsKey(layer.sound.name)) continue;
                if (RenderCache.TryGetValue(layer.sound, out var cached)) _buffers[layer.sound.name] = cached;
                else if (_renderingSounds.Add(layer.sound.name)) sounds.Add(layer.sound);
            }
        }
        // the longest sounds first, so the parallel render ends evenly
        sounds.Sort((a, b) => Cost(b).CompareTo(Cost(a)));
        int rate = project.sampleRate;
        var task = Task.Run(() =>
        {
            var clock = Stopwatch.StartNew();
            var buffers = new PcmBuffer[sounds.Count];
            Parallel.For(0, sounds.Count, i => buffers[i] = Synthesizer.Render(sounds[i], rate));
            return (buffers, clock.Elapsed.TotalMilliseconds);
        });
        _pending.Add(new PendingRender(sounds, task));
        CompleteRenders(wait: false);
    }

    private static float Cost(SoundDefinition sound)
    {
        int notes = 0;
        foreach (var track in sound.tracks) notes += track.notes.Count;
        return sound.Length() * sound.tracks.Count + notes * 0.01f;
    }

    private void WaitForRenders() => CompleteRenders(wait: true);

    private void CompleteRenders(bool wait)
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            var pending = _pending[i];
            if (!wait && !pending.task.IsCompleted) continue;
            _pending.RemoveAt(i--);
            (PcmBuffer[] buffers, double milliseconds) result;
            try { result = pending.task.GetAwaiter().GetResult(); }
            catch (Exception e)
            {
                foreach (var sound in pending.sounds) _renderingSounds.Remove(sound.name);
                throw new AudioException($"Rendering the sounds of {project.source} failed: {e.Message}");
            }
            for (int s = 0; s < pending.sounds.Count; s++)
            {
                _buffers[pending.sounds[s].name] = result.buffers[s];
                RenderCache.AddOrUpdate(pending.sounds[s], result.buffers[s]);
                _renderingSounds.Remove(pending.sounds[s].name);
            }
            renderMilliseconds += result.milliseconds;
        }
        for (int bank = 0; bank < _bankStates.Length; bank++)
            if (_bankStates[bank] == BankState.Loading && BankSoundsReady(bank)) FinishBank(bank);
    }

    private bool BankSoundsReady(int bank)
    {
        foreach (var runtime in _bankEvents[bank])
            foreach (var layer in runtime.layers)
                if (!_buffers.ContainsKey(layer.sound.name)) return false;
        return true;
    }

    private void FinishBank(int bank)
    {
        foreach (var runtime in _bankEvents[bank])
            foreach (var layer in runtime.layers)
                layer.buffer = _buffers[layer.sound.name];
        _bankStates[bank] = BankState.Loaded;
    }

    private void ThrowIfDisposed()
    {
        if (isDisposed) throw new AudioException("The audio system has been disposed.");
    }

    private enum BankState
    {
        NotLoaded,
        Loading,
        Loaded,
    }

    private sealed record PendingRender(List<SoundDefinition> sounds, Task<(PcmBuffer[] buffers, double milliseconds)> task);
}
