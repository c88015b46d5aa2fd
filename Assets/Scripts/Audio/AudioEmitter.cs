using Engine.Audio;
using Engine.Audio.Components;
using Engine.Composition;
using EngineParameterDescription = Engine.Audio.ParameterDescription;

namespace Game.Audio;

/// <summary>
/// An event emitter that the audio event service drives: plays are counted so that several parts can hold one
/// looping sound, and labelled parameters are set by label (the name of a game enumeration value).
/// </summary>
public class AudioEmitter : AudioEventEmitter
{
    [Inject(optional = true)] private AudioModule? _audio = null;

    private bool _isLoopSound = false;
    private readonly ParametersMap _parameters = new();
    // Parameters made ahead by PrepareParameter, taken into the played list at their first setting.
    private readonly List<EmitterParameter> _preparedParameters = new(2);
    private int _playCounter;

    /// <summary>The audio event service has made its labelled parameter ready.</summary>
    internal bool parametersPrepared { get; set; }

    /// <summary>Several requests share one playing instance; it stops at the last stop.</summary>
    public bool isLoopSound => _isLoopSound;

    /// <summary>Play requests not yet matched by a stop.</summary>
    public int playCounter => _playCounter;

    /// <summary>Event path without "event:/", the name the service knows the emitter by.</summary>
    public string eventName => eventPath.StartsWith(Engine.Audio.Project.AudioProject.EventPrefix, StringComparison.Ordinal)
        ? eventPath[Engine.Audio.Project.AudioProject.EventPrefix.Length..]
        : eventPath;

    public void SafePlay()
    {
        if (_isLoopSound && _playCounter != 0)
        {
            _playCounter++;
            return;
        }
        EnsureParameterIdsAreLoaded();
        Play();
        _playCounter++;
    }

    /// <summary>One request fewer: a loop still held by others plays on, anything else stops.</summary>
    public override void Stop()
    {
        _playCounter--;
        if (_playCounter > 0 && _isLoopSound) return;
        base.Stop();
        _playCounter = 0;
    }

    /// <summary>Stops whatever the count.</summary>
    public void ForceStop()
    {
        base.Stop();
        _playCounter = 0;
    }

    /// <summary>Sets the labelled parameter to the value of the label; it takes effect at the next start.</summary>
    public void SetParameter(string parameterName, string valueLabel)
    {
        AddParameterIfNotExist(parameterName);
        UpdateParameterValue(parameterName, valueLabel);
    }

    /// <summary>
    /// The event can be played now: its bank has loaded. Also true for a path the project lacks, so that playing
    /// it reports the data error; false without an audio engine.
    /// </summary>
    public bool IsEventLoaded()
    {
        if (eventDescription.isValid) return true;
        var system = _audio?.system;
        if (system is null || system.isDisposed) return false;
        var definition = system.project.FindEvent(eventPath);
        return definition is null || system.IsBankLoaded(definition.bank);
    }

    public void EnsureParameterIdsAreLoaded()
    {
        bool allKnown = true;
        foreach (var parameter in parameters)
        {
            if (parameter.id.data1 != 0) continue;
            allKnown = false;
            break;
        }
        if (allKnown) return;
        EnsureEventDescriptionIsValid();
        foreach (var parameter in parameters)
        {
            if (parameter.id.data1 != 0) continue;
            parameter.id = eventDescription.TryGetParameterDescriptionByName(parameter.name, out var description) ? description.id : default;
        }
    }

    /// <summary>
    /// Makes ahead what the first setting of the labelled parameter needs (its labels, its entry in the emitter's
    /// list), so that the first play of the sound in a run makes nothing; the parameter itself is set, and sent with
    /// the plays, only from its first setting on, as without it. The event must be loaded.
    /// </summary>
    public void PrepareParameter(string parameterName)
    {
        if (!_parameters.TryGetValue(parameterName, out var description))
        {
            description = LoadParameterDescription(parameterName);
            _parameters[parameterName] = description;
        }
        if (description is null) return;
        foreach (var parameter in parameters)
            if (parameter.name == parameterName) return;
        foreach (var parameter in _preparedParameters)
            if (parameter.name == parameterName) return;
        _preparedParameters.Add(new EmitterParameter(parameterName, 0f));
        if (parameters.Capacity < parameters.Count + _preparedParameters.Count) parameters.Capacity = parameters.Count + _preparedParameters.Count;
    }

    private void AddParameterIfNotExist(string parameterName)
    {
        foreach (var parameter in parameters)
            if (parameter.name == parameterName) return;
        for (int i = 0; i < _preparedParameters.Count; i++)
        {
            var prepared = _preparedParameters[i];
            if (prepared.name != parameterName) continue;
            _preparedParameters.RemoveAt(i);
            prepared.value = 0f;
            parameters.Add(prepared);
            return;
        }
        parameters.Add(new EmitterParameter(parameterName, 0f));
    }

    private void UpdateParameterValue(string parameterName, string valueLabel)
    {
        float value = GetParameterValueFromLabel(parameterName, valueLabel);
        foreach (var parameter in parameters)
            if (parameter.name == parameterName) parameter.value = value;
    }

    private int GetParameterValueFromLabel(string parameterName, string valueLabel)
    {
        if (!_parameters.TryGetValue(parameterName, out var description))
        {
            description = LoadParameterDescription(parameterName);
            _parameters[parameterName] = description;
        }
        if (description is null) return 0;
        if (description.labelValueMap.TryGetValue(valueLabel, out int value)) return value;
        // the project and the game disagree on a name: say so once, then play the first label
        log.Warning($"The parameter {parameterName} of {eventPath} has no label {valueLabel}");
        description.labelValueMap[valueLabel] = 0;
        return 0;
    }

    private ParameterDescription? LoadParameterDescription(string parameterName)
    {
        EnsureEventDescriptionIsValid();
        if (!eventDescription.TryGetParameterDescriptionByName(parameterName, out EngineParameterDescription found)) return null;
        var description = new ParameterDescription();
        if (float.IsInfinity(found.maximum)) return description;
        int maximum = (int)found.maximum;
        for (int value = 0; value <= maximum; value++)
            if (found.TryGetLabel(value, out var label)) description.labelValueMap.TryAdd(label, value);
        return description;
    }

    private void EnsureEventDescriptionIsValid()
    {
        if (!eventDescription.isValid) LookupEventDescription();
    }
}
