namespace Engine.Audio;

/// <summary>Handle of a mixing bus. The default handle is not valid (no such bus, or the master bank is not loaded yet).</summary>
public readonly struct Bus : IEquatable<Bus>
{
    private readonly AudioSystem? _system;
    private readonly int _index;

    internal Bus(AudioSystem system, int index)
    {
        _system = system;
        _index = index;
    }

    public bool isValid => _system is not null && !_system.isDisposed;
    public string path => System.BusPath(_index);

    /// <summary>Linear gain, 0 silent, 1 as mixed; negative values are taken as 0.</summary>
    public float volume
    {
        get => System.GetBusVolume(_index);
        set => System.SetBusVolume(_index, value);
    }

    /// <summary>Stops every instance whose event plays through this bus or a bus below it.</summary>
    public void StopAllEvents(AudioStopMode mode) => System.StopBusEvents(_index, mode);

    public bool Equals(Bus other) => ReferenceEquals(_system, other._system) && _index == other._index;
    public override bool Equals(object? obj) => obj is Bus other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(_system, _index);
    public static bool operator ==(Bus a, Bus b) => a.Equals(b);
    public static bool operator !=(Bus a, Bus b) => !a.Equals(b);

    private AudioSystem System => isValid ? _system! : throw new AudioException("The bus handle is not valid.");
}
