using Engine.Composition;
using Engine.Scenes;
using Game.Common;
using Game.Level;

namespace Game.Tests.Bot;

/// <summary>
/// Stands for a level's run in the bot tests: lets the player act on its first frame (unless told not to) and
/// wins, fails or does nothing when a probe input named by <see cref="endOn"/> is replayed, after logging
/// <see cref="warning"/> if it has one.
/// </summary>
public sealed class ProbeLevel : Component
{
    public enum End
    {
        Nothing,
        Win,
        Fail,
    }

    [SceneData] public bool readyOnStart = true;
    [SceneData] public End endOn = End.Win;
    [SceneData] public LevelMedal medal = LevelMedal.Gold;
    [SceneData] public string warning = "";
    [Inject] private SignalBus _signalBus = null!;

    protected override void Start()
    {
        if (readyOnStart) _signalBus.Fire(new LevelStateEvent(null, LevelState.State.UserPlaying));
    }

    /// <summary>Called by the probe recordables of its scene when their input is replayed.</summary>
    public void OnInput()
    {
        if (warning.Length > 0) log.Warning(warning);
        if (endOn == End.Win) _signalBus.Fire(new WinLevelEvent(medal));
        else if (endOn == End.Fail) _signalBus.Fire(new LevelStateEvent(null, LevelState.State.Fail));
    }
}
