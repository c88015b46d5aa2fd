using Kestrelworks.Common;

namespace Game.Recorder;

/// <summary>The development bot recorder started or stopped recording.</summary>
public sealed class RecorderBaseEvent : EnumEvent<RecorderBaseEvent.Type>
{
    public enum Type
    {
        StartRecord = 0,
        StopRecord = 1,
    }

    public RecorderBaseEvent(Type type) : base(type)
    {
    }
}
