/*
 * Separates the records of an instance's start, stop request and end.
 */
namespace Engine.Audio.Output;

public enum SoundEventRecordKind
{
    Started,
    Stopped,
    Ended,
}
