using Engine.Audio.Loading;
using Engine.Audio.Mixing;
using Engine.Audio.Output;
using Engine.Audio.Project;
using Engine.Audio.Samples;
using Engine.Audio.Synthesis;

namespace Engine.Audio;

/// <summary>
/// The event-based audio engine: banks of events from an audio project, event descriptions and instances,
/// parameters, buses, and the mix that an <see cref="ISoundOutput"/> pulls. Used from the main thread only;
/// only the rendering of the sounds runs on other threads.
/// A bank's events can be played as soon as it is loaded; its sounds render in the background, those marked to
/// render on demand once a playing layer may let them be heard (the ones the events start with at once are
/// begun at the bank's load). See <see cref="waitsForSounds"/> for what the mix does meanwhile.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    private readonly ISoundOutput _output;
    private readonly AudioMixer _mixer;
    private readonly BusTable _buses;
    private readonly Dictionary<string, EventRuntime> _events = new(StringComparer.Ordinal);
    private readonly List<EventRuntime>[] _bankEvents;
    private readonly bool[] _bankLoaded;
    private readonly int _masterBank;
    private readonly InstanceSlot[] _slots;
    private readonly Dictionary<string, SoundHandle> _sounds = new(StringComparer.Ordinal);
    private readonly SoundHandle[] _onDemand;
    /// <summary>Sounds asked for at a bank's load and not rendered yet.</summary>
    private readonly List<SoundHandle> _pending = [];
    private readonly List<IAudioEventObserver> _observers = [];
    private long _startSerial;

    /// <summary>Mix blocks (of <see cref="AudioMixer.BlockFrames"/>) a sound rendered on demand is kept for once no layer wants it: two seconds.</summary>
    private readonly long _dropAfterBlocks;

    /// <param name="waitForSounds">the mix waits for a sound it reaches before it is rendered, so that what it
    /// makes does not depend on the machine's speed (headless runs, tests, tools); false for a sound device, where
    /// a sound is heard once it is rendered and the frame never waits</param>
    public AudioSystem(AudioProject project, ISoundOutput output, bool waitForSounds = true)
        : this(project, output, waitForSounds, renderInBackground: true)
    {
    }

    /// <param name="renderInBackground">false: nothing renders until the mix waits for it or <see cref="RenderAllSounds"/>
    /// (tests that need a sound to stay unrendered)</param>
    internal AudioSystem(AudioProject project, ISoundOutput output, bool waitForSounds, bool renderInBackground)
    {
        ArgumentNullException.ThrowIfNull(project);
        ArgumentNullException.ThrowIfNull(output);
        this.project = project;
        _output = output;
        _buses = new BusTable(project.buses);
        var onDemand = new List<SoundHandle>();
        foreach (var sound in project.sounds)
        {
            var handle = new SoundHandle(SoundRender.Of(sound, project.sampleRate), renderInBackground);
            _sounds.Add(sound.name, handle);
            if (sound.onDemand) onDemand.Add(handle);
        }
        _onDemand = [.. onDemand];

        _bankEvents = new List<EventRuntime>[project.banks.Count];
        _bankLoaded = new bool[project.banks.Count];
        for (int i = 0; i < project.banks.Count; i++)
        {
            _bankEvents[i] = [];
            if (project.banks[i].master) _masterBank = i;
        }
        int maxParameters = 1, maxLayers = 1;
        foreach (var definition in project.events)
        {
            int bank = BankIndex(definition.bank);
            var runtime = new EventRuntime(definition, _sounds, bank, _buses.IndexOf(definition.bus));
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
        _mixer = new AudioMixer(output.sampleRate, _slots, _buses, project.limiter, slot => EndInstance(slot), waitForSounds);
        _dropAfterBlocks = 2L * output.sampleRate / AudioMixer.BlockFrames;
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
    /// <summary>The mix waits for a sound it reaches before it is rendered (see the constructor).</summary>
    public bool waitsForSounds => _mixer.waitsForSounds;

    /// <summary>Sounds this system holds rendered now.</summary>
    public int renderedSoundCount
    {
        get
        {
            int count = 0;
            foreach (var handle in _sounds.Values)
                if (handle.buffer is not null) count++;
            return count;
        }
    }

    /// <summary>Memory the sounds this system holds take, in bytes.</summary>
    public long renderedBytes
    {
        get
        {
            long bytes = 0;
            foreach (var handle in _sounds.Values) bytes += handle.buffer?.bytes ?? 0;
            return bytes;
        }
    }

    /// <summary>Seconds of sound this system holds.</summary>
    public double renderedSeconds
    {
        get
        {
            double seconds = 0;
            foreach (var handle in _sounds.Values) seconds += handle.buffer?.durationSeconds ?? 0;
            return seconds;
        }
    }

    /// <summary>The samples of the sound <paramref name="name"/>, if this system holds them rendered now.</summary>
    public bool TryGetRenderedSound(string name, out Pcm16Buffer buffer)
    {
        PickUpRenders();
        // a sound on demand counts only while this system holds it, not while the process still has its samples
        buffer = (_sounds.TryGetValue(name, out var handle) ? handle.onDemand ? handle.buffer : handle.Ready() : null)!;
        return buffer is not null;
    }

    /// <summary>The render of <paramref name="name"/> has been asked for: it is queued, under way or done.</summary>
    internal bool IsRenderAskedFor(string name) => _sounds[name].render is { } render && (render.isBusy || render.TryGet(out _));

    /// <summary>True when every sound the loaded banks render at their load is rendered (a sound on demand only
    /// when an event starts with it).</summary>
    public bool AreSoundsReady()
    {
        PickUpRenders();
        return _pending.Count == 0;
    }

    /// <summary>Waits until every sound the loaded banks render at their load is rendered (the main thread helps).</summary>
    public void WaitForSounds()
    {
        foreach (var handle in _pending) handle.Wait();
        PickUpRenders();
    }

    /// <summary>Renders every sound of the loaded banks now, those on demand too, and holds them (tools measure them all).</summary>
    public void RenderAllSounds()
    {
        ThrowIfDisposed();
        var handles = SoundsOf(AllBanks(), onDemandToo: true);
        foreach (var handle in handles) handle.render.Request(urgent: false);
        foreach (var handle in handles)
        {
            handle.Wait();
            handle.lastWanted = _mixer.blockCount;
        }
        PickUpRenders();
    }

    public void AddObserver(IAudioEventObserver observer)
    {
        if (!_observers.Contains(observer)) _observers.Add(observer);
    }

    public void RemoveObserver(IAudioEventObserver observer) => _observers.Remove(observer);

    // ---------------------------------------------------------------- banks

    /// <summary>Loads a bank: its events play from now on; its sounds start rendering in the background.</summary>
    public void LoadBank(string name) => Load([BankIndex(name)]);

    public void LoadAllBanks() => Load(AllBanks());

    public bool IsBankLoaded(string name)
    {
        for (int i = 0; i < project.banks.Count; i++)
            if (project.banks[i].name == name) return _bankLoaded[i];
        return false;
    }

    public bool HaveAllBanksLoaded()
    {
        foreach (bool loaded in _bankLoaded)
            if (!loaded) return false;
        return true;
    }

    /// <summary>The master bank (the one with the buses) is loaded.</summary>
    public bool HaveMasterBanksLoaded() => _bankLoaded[_masterBank];

    // ---------------------------------------------------------------- look-ups

    /// <summary>The event at <paramref name="path"/> ("event:/SFX/Win"); raises <see cref="AudioException"/> when unknown or its bank is not loaded.</summary>
    public EventDescription GetEvent(string path)
    {
        ThrowIfDisposed();
        if (!_events.TryGetValue(path, out var runtime)) throw new AudioException($"No event \"{path}\" in the audio project {project.source}.");
        if (!_bankLoaded[runtime.bankIndex])
            throw new AudioException($"The event \"{path}\" is in the bank \"{project.banks[runtime.bankIndex].name}\", which is not loaded.");
        return new EventDescription(this, runtime);
    }

    public bool TryGetEvent(string path, out EventDescription description)
    {
        description = default;
        if (isDisposed || !_events.TryGetValue(path, out var runtime) || !_bankLoaded[runtime.bankIndex]) return false;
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

    /// <summary>Once per frame on the main thread: picks up the sounds rendered since, lets go of those on demand that
    /// nothing has wanted for a while, and feeds the output.</summary>
    public void Update(float unscaledDeltaSeconds)
    {
        ThrowIfDisposed();
        if (_pending.Count > 0) PickUpRenders();
        long now = _mixer.blockCount;
        foreach (var handle in _onDemand)
            if (handle.buffer is not null && now - handle.lastWanted > _dropAfterBlocks) handle.buffer = null;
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

    private int[] AllBanks()
    {
        var banks = new int[_bankLoaded.Length];
        for (int i = 0; i < banks.Length; i++) banks[i] = i;
        return banks;
    }

    private void Load(int[] banks)
    {
        ThrowIfDisposed();
        var fresh = new List<int>();
        foreach (int bank in banks)
        {
            if (_bankLoaded[bank]) continue;
            _bankLoaded[bank] = true;
            fresh.Add(bank);
        }
        foreach (var handle in SoundsOf([.. fresh], onDemandToo: false))
        {
            handle.Request(urgent: false);
            if (!_pending.Contains(handle)) _pending.Add(handle);
        }
        PickUpRenders();
    }

    /// <summary>
    /// The sounds of the banks' events, in the order to render them: first those on demand that a layer lets be
    /// heard from its event's start, at its parameters' defaults (the music a menu opens with), then the others, the
    /// quickest to render first, so that the most effects are ready soonest. Sounds on demand that no event starts
    /// with come only with <paramref name="onDemandToo"/>.
    /// </summary>
    private List<SoundHandle> SoundsOf(int[] banks, bool onDemandToo)
    {
        var first = new List<SoundHandle>();
        var rest = new List<SoundHandle>();
        foreach (int bank in banks)
        {
            foreach (var runtime in _bankEvents[bank])
            {
                var defaults = new float[runtime.parameters.Length];
                for (int i = 0; i < defaults.Length; i++) defaults[i] = runtime.parameters[i].defaultValue;
                foreach (var layer in runtime.layers)
                {
                    var handle = layer.sound;
                    if (first.Contains(handle) || rest.Contains(handle)) continue;
                    if (!handle.onDemand) rest.Add(handle);
                    else if (layer.IsAudible(defaults) && VolumeAt(runtime, layer, defaults) > 0f) first.Add(handle);
                    else if (onDemandToo) rest.Add(handle);
                }
            }
        }
        rest.Sort((a, b) => Cost(a.sound).CompareTo(Cost(b.sound)));
        first.AddRange(rest);
        return first;
    }

    /// <summary>A layer's volume at these parameter values, its curves and the event's applied.</summary>
    private static float VolumeAt(EventRuntime runtime, LayerRuntime layer, float[] values)
    {
        float volume = runtime.definition.volume * layer.definition.volume;
        foreach (var modulation in runtime.modulations)
            if (modulation.target == ModulationTarget.Volume) volume *= modulation.curve.Evaluate(values[modulation.parameter]);
        foreach (var modulation in layer.modulations)
            if (modulation.target == ModulationTarget.Volume) volume *= modulation.curve.Evaluate(values[modulation.parameter]);
        return volume;
    }

    private static float Cost(SoundDefinition sound)
    {
        int notes = 0;
        foreach (var track in sound.tracks) notes += track.notes.Count;
        return sound.Length() * sound.tracks.Count + notes * 0.01f;
    }

    /// <summary>Takes the renders finished since the last look; a failed one raises here, on the main thread.</summary>
    private void PickUpRenders()
    {
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            var handle = _pending[i];
            handle.render.ThrowIfFailed();
            if (handle.buffer is not null || handle.Ready() is not null)
            {
                // a sound on demand asked for at the load is kept a while, for the event that starts with it
                if (handle.onDemand) handle.lastWanted = _mixer.blockCount;
                _pending.RemoveAt(i);
            }
        }
    }

    private void ThrowIfDisposed()
    {
        if (isDisposed) throw new AudioException("The audio system has been disposed.");
    }

}
