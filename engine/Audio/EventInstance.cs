namespace Engine.Audio;

/// <summary>
/// Handle of one playing (or ready) copy of an event. Handles are small values; once an instance is released and
/// has stopped, its handle turns invalid and every call on it raises an <see cref="AudioException"/>.
/// </summary>
public readonly struct EventInstance : IEquatable<EventInstance>
{
    private readonly AudioSystem? _system;
    internal readonly int slot;
    internal readonly int generation;

    internal EventInstance(AudioSystem system, int slot, int generation)
    {
        _system = system;
        this.slot = slot;
        this.generation = generation;
    }

    public bool isValid => _system is not null && _system.IsValid(this);
    public EventDescription description => System.DescriptionOf(this);
    public AudioPlaybackState playbackState => System.PlaybackState(this);
    /// <summary>Playing or fading out.</summary>
    public bool isPlaying => playbackState != AudioPlaybackState.Stopped;

    /// <summary>Starts from the beginning (restarts when already playing), with the parameter values set so far.</summary>
    public void Start() => System.Start(this);

    public void Stop(AudioStopMode mode) => System.Stop(this, mode);

    /// <summary>Frees the instance once it has stopped (at once when it is not playing).</summary>
    public void Release() => System.Release(this);

    /// <summary>Instance gain factor, 1 by default.</summary>
    public float volume
    {
        get => System.GetInstanceVolume(this);
        set => System.SetInstanceVolume(this, value);
    }

    /// <summary>Sets a parameter, clamped to its range (a labelled one to a whole label value); false when the event has none with this id.</summary>
    public bool SetParameterById(ParameterId id, float value) => System.SetParameter(this, System.ParameterIndex(this, id), value);

    public bool SetParameterByName(string name, float value) => System.SetParameter(this, System.ParameterIndex(this, name), value);

    /// <summary>Sets a labelled parameter to the value of <paramref name="label"/>; false when the event has no such parameter or label.</summary>
    public bool SetParameterByLabel(string name, string label) => System.SetParameterLabel(this, name, label);

    /// <summary>Current value; false when the event has no parameter with this id.</summary>
    public bool TryGetParameterById(ParameterId id, out float value) => System.TryGetParameter(this, System.ParameterIndex(this, id), out value);

    public bool TryGetParameterByName(string name, out float value) => System.TryGetParameter(this, System.ParameterIndex(this, name), out value);

    public bool Equals(EventInstance other) => ReferenceEquals(_system, other._system) && slot == other.slot && generation == other.generation;
    public override bool Equals(object? obj) => obj is EventInstance other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(slot, generation);
    public static bool operator ==(EventInstance a, EventInstance b) => a.Equals(b);
    public static bool operator !=(EventInstance a, EventInstance b) => !a.Equals(b);

    private AudioSystem System => _system ?? throw new AudioException("The event instance is not valid.");
}
