using Engine.Scenes;

namespace Engine.Audio.Components;

/// <summary>
/// Plays one event of the audio project from a scene node. Each start applies the parameter entries to the new
/// instance. A one-shot event may overlap itself (an earlier instance plays to its end); a looping one restarts.
/// Without an audio module in the runtime the emitter stays silent.
/// </summary>
public class AudioEventEmitter : Component
{
    /// <summary>"event:/..." path of the event (level data).</summary>
    [SceneData] public string eventPath = "";

    /// <summary>Applied to every instance this emitter starts (level data; the game may add entries).</summary>
    [SceneData] public List<EmitterParameter> parameters = [];

    /// <summary>Starts the event on the first frame (level data).</summary>
    [SceneData] public bool playOnStart;

    /// <summary>Stops let the event fade out; false cuts it at once (level data).</summary>
    public bool allowFadeOut = true;

    private AudioSystem? _system;
    private bool _systemLookedUp;
    private EventInstance _instance;

    /// <summary>The event's description once looked up; not valid before.</summary>
    public EventDescription eventDescription { get; protected set; }

    /// <summary>The instance last started (may have ended since).</summary>
    public EventInstance instance => _instance;

    /// <summary>The instance last started is playing or fading out.</summary>
    public bool isPlaying => _instance.isValid && _instance.isPlaying;

    public bool IsPlaying() => isPlaying;

    /// <summary>Looks up <see cref="eventPath"/> in the audio engine; raises <see cref="AudioException"/> when it has no such event loaded.</summary>
    public EventDescription LookupEventDescription()
    {
        var system = AudioSystem() ?? throw new AudioException($"No audio engine to play \"{eventPath}\".");
        eventDescription = system.GetEvent(eventPath);
        return eventDescription;
    }

    public virtual void Play()
    {
        if (AudioSystem() is null) return;
        if (!eventDescription.isValid) LookupEventDescription();
        if (_instance.isValid && eventDescription.isOneShot)
        {
            // the earlier one-shot plays on to its end
            _instance.Release();
            _instance = default;
        }
        if (!_instance.isValid) _instance = eventDescription.CreateInstance();
        foreach (var parameter in parameters)
        {
            if (parameter.id.isValid) _instance.SetParameterById(parameter.id, parameter.value);
            else if (parameter.name.Length > 0) _instance.SetParameterByName(parameter.name, parameter.value);
        }
        _instance.Start();
    }

    public virtual void Stop()
    {
        if (!_instance.isValid) return;
        _instance.Stop(allowFadeOut ? AudioStopMode.AllowFadeOut : AudioStopMode.Immediate);
        _instance.Release();
        _instance = default;
    }

    /// <summary>Sets a parameter of the playing instance; false when nothing plays or the event has no such parameter.</summary>
    public bool SetParameter(ParameterId id, float value) => _instance.isValid && _instance.SetParameterById(id, value);

    public bool SetParameter(string parameterName, float value) => _instance.isValid && _instance.SetParameterByName(parameterName, value);

    protected internal override void Start()
    {
        if (playOnStart && !isPlaying) Play();
    }

    protected internal override void OnDestroy()
    {
        if (_instance.isValid)
        {
            _instance.Stop(AudioStopMode.AllowFadeOut);
            _instance.Release();
            _instance = default;
        }
    }

    private AudioSystem? AudioSystem()
    {
        if (!_systemLookedUp)
        {
            _system = services.TryGet<AudioModule>()?.system;
            _systemLookedUp = true;
        }
        return _system is { isDisposed: false } ? _system : null;
    }
}
