using Engine.Audio.Mixing;

namespace Engine.Audio;

/// <summary>
/// An event of a loaded bank, as the game sees it: its path, whether it loops, its parameters and their labels.
/// The default description is not valid.
/// </summary>
public readonly struct EventDescription : IEquatable<EventDescription>
{
    private readonly AudioSystem? _system;
    private readonly EventRuntime? _event;

    internal EventDescription(AudioSystem system, EventRuntime runtime)
    {
        _system = system;
        _event = runtime;
    }

    public bool isValid => _event is not null && !_system!.isDisposed;
    public string path => Event.definition.path;
    public bool isLoop => Event.definition.loop;
    public bool isOneShot => !Event.definition.loop;
    public string bank => Event.definition.bank;
    public int parameterCount => Event.parameters.Length;
    /// <summary>Seconds of the longest layer at its own speed; infinite for a looping event.</summary>
    public double length => Event.Length(_system!.waitsForSounds);

    public ParameterDescription GetParameterDescriptionByIndex(int index) => new(Event.parameters[index]);

    public bool TryGetParameterDescriptionByName(string name, out ParameterDescription description)
    {
        int index = Event.ParameterIndex(name);
        description = index >= 0 ? new ParameterDescription(Event.parameters[index]) : default;
        return index >= 0;
    }

    public bool TryGetParameterDescriptionById(ParameterId id, out ParameterDescription description)
    {
        int index = Event.ParameterIndex(id);
        description = index >= 0 ? new ParameterDescription(Event.parameters[index]) : default;
        return index >= 0;
    }

    /// <summary>Label of the integer value of the labelled parameter <paramref name="name"/>; false when there is none.</summary>
    public bool TryGetParameterLabelByName(string name, int value, out string label)
    {
        label = "";
        return TryGetParameterDescriptionByName(name, out var description) && description.TryGetLabel(value, out label);
    }

    public bool TryGetParameterLabelById(ParameterId id, int value, out string label)
    {
        label = "";
        return TryGetParameterDescriptionById(id, out var description) && description.TryGetLabel(value, out label);
    }

    /// <summary>Value of <paramref name="label"/> for the parameter <paramref name="name"/>, or -1.</summary>
    public int GetLabelIndex(string name, string label)
    {
        int index = Event.ParameterIndex(name);
        return index >= 0 ? Event.parameters[index].LabelIndex(label) : -1;
    }

    public EventInstance CreateInstance() => _system!.CreateInstance(Event);

    /// <summary>Instances of this event that are playing or fading out.</summary>
    public int playingInstanceCount => _system!.CountPlaying(Event);

    public bool Equals(EventDescription other) => ReferenceEquals(_event, other._event);
    public override bool Equals(object? obj) => obj is EventDescription other && Equals(other);
    public override int GetHashCode() => _event?.GetHashCode() ?? 0;
    public static bool operator ==(EventDescription a, EventDescription b) => a.Equals(b);
    public static bool operator !=(EventDescription a, EventDescription b) => !a.Equals(b);
    public override string ToString() => _event is null ? "(no event)" : _event.definition.path;

    private EventRuntime Event => isValid ? _event! : throw new AudioException("The event description is not valid.");
}
