namespace Kestrelworks.Common;

/// <summary>A signal that listeners knowing only its name can handle (the audio turns the name into an event path).</summary>
public interface IEventWithName
{
    string GetName();
}
