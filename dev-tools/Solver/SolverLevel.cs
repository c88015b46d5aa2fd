using Engine.Tasks;
using Game.Bot;
using Game.Common;
using Game.Level;
using Game.Recorder;
using Game.Settings;
using Kestrelworks.Common;

namespace Tests.Scripts.Solver;

/// <summary>
/// What the solver knows of a level before it searches: its tap targets (the recordable nodes, by their ids: the
/// ball's launcher first, then the triggers in id order) and the catalog's score settings, which say what a win is
/// worth and which is the best one can be.
/// </summary>
public sealed class SolverLevel
{
    private const int ReadyFrames = 60 * 20;

    public SolverLevel(string scenePath, IReadOnlyList<string> targetIds, int launcher, LevelSettings settings, int pieces = 0)
    {
        this.pieces = pieces;
        this.scenePath = scenePath ?? throw new ArgumentNullException(nameof(scenePath));
        this.targetIds = targetIds ?? throw new ArgumentNullException(nameof(targetIds));
        this.launcher = launcher;
        this.settings = settings ?? throw new ArgumentNullException(nameof(settings));
    }

    public string scenePath { get; }

    public IReadOnlyList<string> targetIds { get; }

    /// <summary>The index of the ball's launcher among the targets; -1 when the level has none (a trigger starts the ball).</summary>
    public int launcher { get; }

    public LevelSettings settings { get; }

    /// <summary>The course's pieces a ball may roll on (solid colliders of the course's layers); 0 when not counted.</summary>
    public int pieces { get; }

    /// <summary>The layers of the pieces of a course: what the ball rolls on.</summary>
    public static readonly string[] CourseLayers = ["Block", "MovableBlock"];

    public bool scoreIsDisabled => settings.scoreIsDisabled;

    public bool inverted => settings.medalsAreInverted;

    /// <summary>The best score a run can end with: the maximum, or 0 on a level whose better medals ask for less.</summary>
    public int bestScore => inverted ? 0 : settings.maxScore;

    /// <summary>Whether a win of this medal and score is as good as any can be: the search may stop there.</summary>
    public bool IsBest(LevelMedal medal, int score) => scoreIsDisabled || (medal == settings.maxMedal && score == bestScore);

    /// <summary>Which of two wins is worth more: the medal first, then the score (lower on an inverted level).</summary>
    public int CompareWins(LevelMedal medalA, int scoreA, LevelMedal medalB, int scoreB)
    {
        if (medalA != medalB) return medalA.CompareTo(medalB);
        return inverted ? scoreB.CompareTo(scoreA) : scoreA.CompareTo(scoreB);
    }

    /// <summary>Whether a score beats the gold threshold, so the gold medal asks less than the level allows.</summary>
    public bool BeatsGold(int score) => !scoreIsDisabled && settings.gold.enabled && (inverted ? score < settings.gold.score : score > settings.gold.score);

    /// <summary>
    /// Opens the level in a fresh game and reads its targets. Throws <see cref="ArgumentException"/> for a scene the
    /// catalog lacks and <see cref="InvalidOperationException"/> for a level the solver cannot play (no target, two
    /// nodes with one id, never ready); a broken content file throws its <see cref="Engine.ContentException"/>.
    /// </summary>
    public static SolverLevel Survey(string scenePath, string? assets, string dataDirectory)
    {
        using var game = new SolverGame(assets, dataDirectory);
        var settings = Find(game.settings, scenePath)
            ?? throw new ArgumentException($"no level of the catalog has the scene \"{scenePath}\"");
        bool ready = false;
        game.signals.Subscribe<LevelStateEvent>(e => ready |= e.type == LevelState.State.UserPlaying);
        Task jump = null!;
        game.runtime.Invoke(() => jump = game.sceneService.TestGotoLevel(settings.scenePath));
        for (int i = 0; i < ReadyFrames && !ready && !jump.IsFaulted; i++) game.RunFrame();
        if (jump.IsFaulted) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(jump.Exception!.InnerException ?? jump.Exception).Throw();
        if (!ready) throw new InvalidOperationException(settings.scenePath + " did not let the player act within " + ReadyFrames / Schedule.FramesPerSecond + " s");

        var ids = new List<string>();
        string? launcherId = null;
        foreach (var recordable in ComponentExtension.GetComponentsInAllActiveScenes<IRecordable>(game.runtime.scenes, includeInactive: true))
        {
            var id = recordable.GetId();
            if (ids.Contains(id)) throw new InvalidOperationException($"{settings.scenePath} has two tap targets with the id \"{id}\"");
            ids.Add(id);
            if (recordable is BallImpulseRecordable) launcherId = id;
        }
        if (ids.Count == 0) throw new InvalidOperationException(settings.scenePath + " has no tap target: no node carries a recordable with an id");
        ids.Sort(StringComparer.Ordinal);
        if (launcherId is not null)
        {
            ids.Remove(launcherId);
            ids.Insert(0, launcherId);
        }
        return new SolverLevel(settings.scenePath, ids, launcherId is null ? -1 : 0, settings, CountPieces(game.runtime.scenes));
    }

    private static int CountPieces(Engine.Scenes.SceneManager scenes)
    {
        int mask = scenes.layers.GetMask(CourseLayers), count = 0;
        foreach (var collider in ComponentExtension.GetComponentsInAllActiveScenes<Engine.Physics.Collider>(scenes, includeInactive: false))
            if (!collider.isTrigger && (mask & (1 << collider.node.layer)) != 0) count++;
        return count;
    }

    /// <summary>The catalog's level of a scene path, or of a bare level name ("MoonLevel03").</summary>
    public static LevelSettings? Find(LevelsSettings catalog, string scene)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        ArgumentNullException.ThrowIfNull(scene);
        foreach (var level in catalog.levels)
            if (!level.isChapterScreen && (level.scenePath == scene || level.scenePath.EndsWith("/" + scene, StringComparison.Ordinal))) return level;
        return null;
    }
}
