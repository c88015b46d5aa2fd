using Kestrelworks.Common;

namespace Game.Recorder;

/// <summary>The run recorder changed mode or speed.</summary>
public sealed class GameRecorderServiceEvent : EnumEvent<GameRecorderServiceEvent.Type>
{
    public enum Type
    {
        StartRecord = 0,
        StopRecord = 1,
        StartReplay = 2,
        StopReplay = 3,
        StartPause = 4,
        EndPause = 5,
        SpeedChange = 6,
    }

    /// <summary>Where the playhead stands.</summary>
    public enum Frame
    {
        First = 0,
        Last = 1,
        Other = 2,
    }

    public readonly Frame frame;

    /// <summary>Playback direction, 1 or -1.</summary>
    public readonly int direction;

    /// <summary>Playback speed; 0 while paused.</summary>
    public readonly float speed;

    public GameRecorderServiceEvent(Type type, Frame frame, int direction, float speed) : base(type)
    {
        this.frame = frame;
        this.direction = direction;
        this.speed = speed;
    }
}
